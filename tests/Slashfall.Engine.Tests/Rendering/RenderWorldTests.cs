/*
 * Checks that the RenderWorld of a scene lists renderers, particle systems and the main light just
 * as long as they are live, whether they drop out by their own Enabled flag, by their object being
 * deactivated or by destruction.
 */
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;

namespace Slashfall.Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    [Fact]
    public void Renderers_FollowEnableDisableAndDestroy()
    {
        var scene = new Scene();
        var world = RenderWorld.Of(scene);
        var a = Primitives.CreateObject(scene, PrimitiveType.Cube, "a").GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject(scene, PrimitiveType.Cube, "b").GetComponent<MeshRenderer>()!;
        var c = Primitives.CreateObject(scene, PrimitiveType.Cube, "c").GetComponent<MeshRenderer>()!;
        Assert.Equal(3, world.Renderers.Count);

        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Equal([c], world.Renderers);

        a.Enabled = true;
        scene.Destroy(c.GameObject);
        // Destroying takes effect with the running of a frame, so the list is read after a tick.
        scene.Tick(0.016f);
        Assert.Equal([a], world.Renderers);

        b.GameObject.SetActive(true);
        // Count and membership are checked apart, which leaves open where a returning renderer
        // lands in the list.
        Assert.Equal(2, world.Renderers.Count);
        Assert.Contains(b, world.Renderers);
    }

    [Fact]
    public void ParticleSystemsAndLights_AreListedWhileLive()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("fx");
        var particles = obj.AddComponent<ParticleSystem>();
        var light = scene.CreateObject("sun").AddComponent<Light>();
        // Fetched after the components were added, unlike in the test above, so the lists must
        // also hold what was there before this call.
        var world = RenderWorld.Of(scene);

        Assert.Equal([particles], world.ParticleSystems);
        Assert.Same(light, world.MainLight);

        obj.SetActive(false);
        light.Enabled = false;
        Assert.Empty(world.ParticleSystems);
        Assert.Null(world.MainLight);
    }
}
