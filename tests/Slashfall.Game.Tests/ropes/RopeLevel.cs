using System.Numerics;
using Slashfall.Engine.Ropes;

namespace Slashfall.Game.Tests.Ropes;

/// <summary>
/// The game's level scene from its own content, started at one rope level's record (as
/// "--level N" does), run headless with its log and events recorded and the pointer scripted.
/// </summary>
internal sealed class RopeLevel(string recordFile) : PlayedLevel(LevelNumberOf(recordFile), keepServicesContent: true)
{
    public bool Complete => Scene.Find("HUD")!.FindChild("Complete")!.ActiveInHierarchy;

    /// <summary>Where a rope object's particle is now.</summary>
    public Vector3 Particle(string ropeName, int particle)
    {
        var rope = Scene.AllObjects().First(o => o.Name == ropeName && !o.IsDestroyed).GetComponent<Rope>()!;
        return rope.GetParticlePosition(particle);
    }

    /// <summary>A stroke aims at the play plane: the camera follows the action, the rope may swing out of it.</summary>
    protected override Vector3 Aimed(Vector3 point) => new(point.X, point.Y, 0f);
}
