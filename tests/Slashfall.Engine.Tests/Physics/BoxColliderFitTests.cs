/*
 * Checks how a BoxCollider picks its size and centre when code adds it to an object. The fit is
 * taken from the mesh bounds at the moment of adding, so the mesh must be ready first; later sizes
 * belong to the caller.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Physics;

public sealed class BoxColliderFitTests
{
    [Fact]
    public void BoxAddedByCode_FitsTheMeshBounds_LoadedOrCopiedBoxesKeepTheirOwnSize()
    {
        var scene = new HeadlessHost().Scene;
        var piece = Primitives.CreateObject(scene, PrimitiveType.Cube, "Piece");
        var mesh = piece.GetComponent<MeshFilter>()!.mesh!;
        mesh.Vertices = [.. mesh.Vertices.Select(v => (v * new Vector3(2f, 0.5f, 1f)) + new Vector3(0, 3, 0))];
        // Bounds are refreshed after the vertices change and before the collider is added, because
        // the fit reads them.
        mesh.RecalculateBounds();

        var box = piece.AddComponent<BoxCollider>();

        Assert.Equal(new Vector3(2f, 0.5f, 1f), box.size);
        Assert.Equal(new Vector3(0, 3, 0), box.center);

        box.size = new Vector3(7f);
        // Copying must not fit again: the copy still has the mesh, yet keeps 7.
        var copy = scene.Instantiate(piece);
        Assert.Equal(new Vector3(7f), copy.GetComponent<BoxCollider>()!.size);

        var bare = scene.CreateObject("Bare").AddComponent<BoxCollider>();
        Assert.Equal(Vector3.One, bare.size);
        Assert.Equal(Vector3.Zero, bare.center);
    }

    [Fact]
    public void BoxAddedByCode_ToAFlatMesh_GetsTheSmallestSizeThePhysicsTakes_NotZero()
    {
        var scene = new HeadlessHost().Scene;
        // A quad has no thickness, so one fitted dimension would be zero without a minimum.
        var floor = Primitives.CreateObject(scene, PrimitiveType.Quad, "Floor");

        var box = floor.AddComponent<BoxCollider>();

        Assert.All(new[] { box.size.X, box.size.Y, box.size.Z }, v => Assert.True(v >= 0.001f));
    }
}
