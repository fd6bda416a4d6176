using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Development;

/// <summary>What a development shape is: a line, a wire box or a wire sphere.</summary>
public enum DevelopmentShapeKind
{
    /// <summary>From <see cref="DevelopmentShape.A"/> to <see cref="DevelopmentShape.B"/>.</summary>
    Line,

    /// <summary>An axis-aligned wire box: centre <see cref="DevelopmentShape.A"/>, full size <see cref="DevelopmentShape.B"/>.</summary>
    WireBox,

    /// <summary>A wire sphere: centre <see cref="DevelopmentShape.A"/>, radius <see cref="DevelopmentShape.Radius"/>.</summary>
    WireSphere,
}

/// <summary>One shape of the development overlay, in world space, and until when it shows.</summary>
public readonly record struct DevelopmentShape(DevelopmentShapeKind Kind, Vector3 A, Vector3 B, float Radius, Color Color, int AddedFrame, double ShowsUntil);
