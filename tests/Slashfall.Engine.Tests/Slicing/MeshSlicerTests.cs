/*
 * Cuts a cube prop with MeshSlicer and checks the two pieces built from the resulting hull, then
 * checks the inputs that must give null. Prop builds the tagged, rendered cube in a headless
 * scene, and MeshMeasure confirms that each piece is closed. xUnit creates a new instance of the
 * class per test case, so no scene is shared between them.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;

namespace Slashfall.Engine.Tests.Slicing;

public class MeshSlicerTests
{
    private readonly Scene _scene = new HeadlessHost().Scene;

    [Fact]
    public void Slice_Prop_BuildsUpperAndLowerPiecesWithARendererEach()
    {
        // The cube has half size 0.5 and is centred at height 1, so it spans 0.5 to 1.5. The cut
        // at 1.2 must leave an upper piece from 1.2 to 1.5 and a lower one ending at 1.2.
        var prop = Prop(new Vector3(3, 1, 0));

        var hull = MeshSlicer.Slice(prop, new Vector3(3, 1.2f, 0), Vector3.UnitY, SliceScenes.CrossSection);

        Assert.NotNull(hull);
        var upper = hull.CreateUpperHull(prop, SliceScenes.CrossSection);
        var lower = hull.CreateLowerHull(prop, SliceScenes.CrossSection);
        foreach (var piece in new[] { upper, lower })
        {
            var renderer = piece.GetComponent<MeshRenderer>();
            Assert.NotNull(renderer);
            // Order matters: the skin keeps slot 0 and the cut face's material is appended after
            // it.
            Assert.Equal(new[] { SliceScenes.Skin, SliceScenes.CrossSection }, renderer.sharedMaterials);
            Assert.Equal("CanSlice", piece.Tag);
            Assert.Null(MeshMeasure.OpenEdge(renderer.Mesh!));
        }

        Assert.Equal(1.2f, upper.GetComponent<MeshRenderer>()!.Bounds.Min.Y, 1e-4f);
        Assert.Equal(1.5f, upper.GetComponent<MeshRenderer>()!.Bounds.Max.Y, 1e-4f);
        Assert.Equal(1.2f, lower.GetComponent<MeshRenderer>()!.Bounds.Max.Y, 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(3, 1.2f, 0), hull.WorldCapCenter) < 1e-4f);
        // The prop itself is left as it was: the caller decides what happens to it.
        Assert.True(prop.IsAlive());
    }

    /// <summary>
    /// The first row's plane lies at height 5, above the cube's top at 1.5. The second passes
    /// through the cube's centre but has a zero normal, so it defines no plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, 1f, 0f, 0f, 0f, 0f)]
    public void Slice_PlaneThatMissesOrNoNormal_GivesNothing(float px, float py, float pz, float nx, float ny, float nz)
    {
        var prop = Prop(new Vector3(3, 1, 0));

        Assert.Null(MeshSlicer.Slice(prop, new Vector3(px, py, pz), new Vector3(nx, ny, nz), SliceScenes.CrossSection));
    }

    [Fact]
    public void Slice_ObjectWithoutMesh_GivesNothing()
    {
        Assert.Null(MeshSlicer.Slice(_scene.CreateObject("empty"), Vector3.Zero, Vector3.UnitY, null));
    }

    private GameObject Prop(Vector3 position)
    {
        var prop = _scene.CreateObject("pot");
        prop.Tag = "CanSlice";
        prop.Transform.Position = position;
        prop.AddComponent<MeshFilter>().mesh = TestMeshes.Cube(0.5f);
        prop.AddComponent<MeshRenderer>().sharedMaterials = [SliceScenes.Skin];
        return prop;
    }
}
