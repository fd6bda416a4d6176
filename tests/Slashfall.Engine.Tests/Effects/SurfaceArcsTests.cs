/*
 * Checks the electric arcs drawn over a body's surface: their number, shape and reach, and that
 * they move over time. Build sets up a scaled cube with a child carrying a particle system, a mesh
 * effect and the arcs, and returns it with the effect on or off. The tests step frames and read
 * the arcs' points back in world space.
 */
using System.Numerics;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;

namespace Slashfall.Engine.Tests.Effects;

public sealed class SurfaceArcsTests
{
    // A cube of size 1 scaled by 2 around (3, 1, -2), with an electric effect below it.
    private static readonly Vector3 Centre = new(3, 1, -2);

    private static (HeadlessHost Host, GameObject Effect, SurfaceArcs Arcs) Build(bool effectActive)
    {
        var host = new HeadlessHost();
        var body = host.Scene.CreateObject("body");
        body.Transform.Position = Centre;
        body.Transform.LocalScale = new Vector3(2, 2, 2);
        body.AddComponent<MeshFilter>().mesh = Primitives.Cube(1f);
        var effect = host.Scene.CreateObject("EffectBolt", body.Transform);
        effect.SetActive(effectActive);
        effect.AddComponent<ParticleSystem>().rateOverTime = 0f;
        effect.AddComponent<MeshEffect>();
        var arcs = effect.AddComponent<SurfaceArcs>();
        arcs.arcCount = 3;
        arcs.pointsPerArc = 6;
        arcs.surfaceOffset = 0.05f;
        arcs.jitter = 0.05f;
        return (host, effect, arcs);
    }

    [Fact]
    public void Active_ThrowsJaggedArcsThatHugTheBodysSurface()
    {
        var (host, _, arcs) = Build(effectActive: true);
        host.RunFrames(3);

        Assert.Equal(3, arcs.Arcs.Count);
        foreach (var arc in arcs.Arcs)
        {
            Assert.True(arc.Enabled);
            Assert.Equal(6, arc.PositionCount);
            for (var i = 0; i < arc.PositionCount; i++)
            {
                // Within reach of the scaled cube's faces: its half size plus the arc's lift and kinks.
                var local = arc.GetPosition(i) - Centre;
                var largest = MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z)));
                // The half size is 1, and lift and jitter of 0.05 each bring it to about 1.1; the
                // range leaves some slack on both sides.
                Assert.InRange(largest, 0.9f, 1.2f);
            }

            // Points 0 and 5 are the two ends of a six-point arc. The extra 0.11 covers a jitter
            // of 0.05 at each end plus 0.01 for rounding.
            Assert.True(Vector3.Distance(arc.GetPosition(0), arc.GetPosition(5)) <= arcs.arcLength + 0.11f);
        }
    }

    [Fact]
    public void Arcs_JumpElsewhereEachFlicker_AndNothingShowsWhileTheEffectIsOff()
    {
        var (host, effect, arcs) = Build(effectActive: false);
        host.RunFrames(5);
        Assert.Empty(arcs.Arcs);

        effect.SetActive(true);
        host.RunFrames(2);
        // Vector3 is a value type, so this start point stays as it was while the arc moves on.
        var first = arcs.Arcs[0].GetPosition(0);
        host.RunFrames(10);

        Assert.NotEqual(first, arcs.Arcs[0].GetPosition(0));
    }
}
