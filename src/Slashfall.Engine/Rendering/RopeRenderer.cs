using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Ropes;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// How the rope on this object looks: a round cord of <see cref="width"/> through its particles,
/// coloured and lit by the first material. A rope without one is drawn in a plain cord colour;
/// disable this component to hide the rope. A rope's pieces carry copies of it, so they look alike.
/// </summary>
public sealed class RopeRenderer : Renderer
{
    /// <summary>Thickness of the cord in world units.</summary>
    public float width = 0.06f;

    public override Bounds Bounds
    {
        get
        {
            var rope = GetComponent<Rope>();
            if (rope is null || rope.Positions.IsEmpty)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            return Bounds.FromPoints(rope.Positions).Expanded(width);
        }
    }
}
