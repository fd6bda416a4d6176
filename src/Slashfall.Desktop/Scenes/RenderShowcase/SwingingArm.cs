using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Desktop.Scenes.RenderShowcase;

/// <summary>Swings its object back and forth about its forward axis, like a blade cutting the air.</summary>
internal sealed class SwingingArm : Component
{
    /// <summary>Largest angle either side, in degrees.</summary>
    public float amplitude = 75f;

    /// <summary>Swings per second.</summary>
    public float frequency = 0.6f;

    protected override void Update()
    {
        var angle = MathF.Sin((float)Time.Time * frequency * MathF.Tau) * amplitude * MathUtil.Deg2Rad;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
