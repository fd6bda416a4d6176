/*
 * Checks the route from a scene file to a running rope: JSON text is written through the fixture,
 * loaded into a headless host, then inspected and simulated. Loading has to come first, since the
 * rope, its connections and the crate exist only in the scene it fills. The fixture lives as long
 * as one test, because xUnit builds a new class instance for each and disposes it afterwards.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Ropes;
using Slashfall.Engine.Tests.Content;

namespace Slashfall.Engine.Tests.Ropes;

public sealed class RopeContentTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void SceneFile_WithRopeConnectionsAndCrate_LoadsReadyAndHangsTheCrate()
    {
        // The parts meet at load: the path ends at (0, 5, 0) + (1, -1, 0) = (1, 4, 0), and the
        // crate's centre at 3.75 plus the 0.25 offset gives the same point.
        _content.Write("scenes/swing.scene.json", """
            { "objects": [
              { "id": "hook", "name": "Hook", "position": [0, 5, 0] },
              { "name": "Rope", "tag": "Rope", "position": [0, 5, 0], "components": [
                  { "type": "Rope", "path": [[0, 0, 0], [1, -1, 0]], "particles": 12, "damping": 0.5 },
                  { "type": "RopeConnection", "kind": "PinRopeToTransform", "target": { "ref": "hook" } },
                  { "type": "RopeConnection", "kind": "TwoWayCoupling", "particleIndex": 11,
                    "rigidbody": { "ref": "crateBody" }, "targetOffset": [0, 0.25, 0], "rigidbodyDamping": 0.5 } ] },
              { "name": "Crate", "position": [1, 3.75, 0], "components": [
                  { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] },
                  { "type": "Rigidbody", "id": "crateBody", "mass": 2 } ] } ] }
            """);
        var host = new HeadlessHost(frameTime: 0.02f);

        var result = _content.Folder.LoadScene(host.Scene, "swing");

        Assert.True(result.Succeeded, result.Error?.ToString());
        var rope = host.Scene.Find("Rope")!.GetComponent<Rope>()!;
        Assert.True(rope.IsReady);
        Assert.Equal(12, rope.ParticleCount);
        var connections = new List<RopeConnection>();
        rope.GetConnections(connections);
        Assert.Equal([RopeConnectionKind.PinRopeToTransform, RopeConnectionKind.TwoWayCoupling], connections.Select(c => c.kind));

        host.RunFrames(300);
        Assert.Equal(new Vector3(0f, 5f, 0f), rope.GetParticlePosition(0));
        Assert.True(Vector3.Distance(connections[1].WorldAttachmentPoint, rope.GetParticlePosition(11)) < 0.02f);
        // The path is √2 ≈ 1.414 long, so its end hangs at about 5 - 1.414 = 3.586; the range
        // leaves room below for stretch under the crate.
        Assert.InRange(connections[1].WorldAttachmentPoint.Y, 3.4f, 3.6f);
    }
}
