using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Desktop.Scenes.RenderShowcase;

/// <summary>Moves its object along a figure eight around <see cref="center"/>.</summary>
internal sealed class FigureEightPath : Component
{
    public Vector3 center;

    public Vector2 radius = new(2.5f, 1.2f);

    /// <summary>Loops per second.</summary>
    public float speed = 0.35f;

    protected override void Update()
    {
        var a = (float)Time.Time * speed * MathF.Tau;
        Transform.Position = center + new Vector3(MathF.Sin(a) * radius.X, MathF.Sin(2f * a) * radius.Y, MathF.Cos(a) * 0.8f);
    }
}
