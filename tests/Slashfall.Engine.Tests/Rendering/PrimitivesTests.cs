/*
 * Tests the primitive meshes by measuring them instead of comparing them with stored vertices. One
 * theory walks the triangles of each PrimitiveType and holds their winding against the stored
 * normals and the mesh centre; another compares the bounds with fixed sizes. The last test goes
 * through a scene object, so that its transform shapes the renderer's bounds.
 */
using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    public static TheoryData<PrimitiveType> AllTypes() => [.. Enum.GetValues<PrimitiveType>()];

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Primitive_EveryTriangleFacesOutwardAndAgreesWithItsNormals(PrimitiveType type)
    {
        var mesh = Primitives.MeshOf(type);
        var triangles = mesh.GetTriangles(0);
        var v = mesh.Vertices;
        var center = mesh.Bounds.Center;
        var checkedFaces = 0;

        Assert.Equal(v.Length, mesh.Normals.Length);
        Assert.Equal(v.Length, mesh.Uvs.Length);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (v[triangles[i]], v[triangles[i + 1]], v[triangles[i + 2]]);
            // The cross product points to the side the winding faces, and its length is twice the
            // triangle's area, so the check below drops triangles with an area under about 5e-6.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f)
            {
                continue; // pole rows of the lattice shapes are degenerate on purpose
            }

            var normal = mesh.Normals[triangles[i]] + mesh.Normals[triangles[i + 1]] + mesh.Normals[triangles[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{type} triangle {i / 3} winds against its normals");
            // Flat shapes have no inside: centroid minus centre lies in their own plane, so its
            // dot product with the face would be 0 and could not pass.
            if (type is not PrimitiveType.Plane and not PrimitiveType.Quad)
            {
                var centroid = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(face, centroid - center) > 0f, $"{type} triangle {i / 3} faces inward");
            }

            checkedFaces++;
        }

        // Keeps the test from passing when the loop skipped nearly all it saw; two triangles are
        // the least a flat rectangle needs.
        Assert.True(checkedFaces >= 2);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitive_DefaultSize_MatchesItsDocumentedExtent(PrimitiveType type, float x, float y, float z)
    {
        var size = Primitives.MeshOf(type).Bounds.Size;

        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }

    [Fact]
    public void CreateObject_ScaledAndMoved_RendererBoundsFollowTheTransform()
    {
        var scene = new Scene();
        var cube = Primitives.CreateObject(scene, PrimitiveType.Cube);
        cube.Transform.Position = new Vector3(3f, 0f, 0f);
        cube.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // The quarter turn swaps the X and Z extents: the scaled box of 2 x 1 x 1 measures 1 x 1 x
        // 2 in world space.
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var bounds = cube.GetComponent<MeshRenderer>()!.Bounds;

        Assert.Equal(new Vector3(3f, 0f, 0f), bounds.Center);
        Assert.Equal(1f, bounds.Size.X, 4);
        Assert.Equal(2f, bounds.Size.Z, 4);
    }
}
