/*
 * Checks collider geometry and how colliders respond to changes: bounds, closest points, rays,
 * mesh hulls, size clamping, and gaining or losing a Rigidbody. Geometry is read straight after
 * the fields are set, while tests of motion first run the scene. World raycasts serve as the
 * outside view of where a collider is and whether it exists for queries. Tests that expect
 * warnings give their objects distinct names and search the captured log for them.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class ColliderTests
{
    [Fact]
    public void Bounds_FollowScaleRotationAndCentre()
    {
        using var s = new PhysicsScene();
        var obj = s.Scene.CreateObject("crate");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var box = obj.AddComponent<BoxCollider>();
        // The centre is in local space, so it is scaled before it is turned: 0.5 * 2 = 1, and the
        // quarter turn takes (1, 0, 0) to (0, 0, -1).
        box.center = new Vector3(0.5f, 0f, 0f);

        var bounds = box.Bounds;

        // Turned a quarter about Y: the scaled X extent (2) lies along Z, and the centre moves along -Z.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 2f), bounds.Center) < 1e-4f, $"{bounds}");
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 1f), bounds.Extents) < 1e-4f, $"{bounds}");
    }

    [Fact]
    public void DisabledCollider_HasEmptyBounds_AndIsNotQueried()
    {
        using var s = new PhysicsScene();
        var wall = s.StaticBox(new Vector3(0f, 0f, -3f), Vector3.One);
        var box = wall.GetComponent<BoxCollider>()!;
        // No step is run between the switch and the checks, so disabling and enabling have to
        // reach bounds and queries at once.
        box.Enabled = false;

        Assert.Equal(Vector3.Zero, box.Bounds.Size);
        Assert.False(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        box.Enabled = true;
        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    /// <summary>
    /// The box reaches 0.5 from the origin, so outside points are clamped per axis: (2, 2, 0)
    /// becomes (0.5, 0.5, 0) on an edge. The second case lies inside and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData(0.2f, 0.1f, 0f, 0.2f, 0.1f, 0f)]
    [InlineData(2f, 2f, 0f, 0.5f, 0.5f, 0f)]
    public void ClosestPoint_OnABox_OrThePointItselfWhenInside(float px, float py, float pz, float ex, float ey, float ez)
    {
        using var s = new PhysicsScene();
        var box = s.StaticBox(Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!;

        var closest = box.ClosestPoint(new Vector3(px, py, pz));

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), closest) < 1e-3f, $"{closest}");
    }

    [Fact]
    public void ColliderRaycast_AgainstOneCollider_FindsItsFarSideFromBeyond()
    {
        using var s = new PhysicsScene();
        var box = s.StaticBox(Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!;
        // Stands between the ray's start and the tested box. A world ray would meet it first, at x
        // = 5.5, but Collider.Raycast must look past it.
        s.StaticBox(new Vector3(5f, 0f, 0f), Vector3.One, name: "other");

        Assert.True(box.Raycast(new Ray(new Vector3(10f, 0f, 0f), -Vector3.UnitX), out var hit));
        Assert.Equal(0.5f, hit.Point.X, 3);
        Assert.False(box.Raycast(new Ray(new Vector3(10f, 0f, 0f), Vector3.UnitX), out _));
    }

    [Fact]
    public void MeshCollider_HullOfACubesVertices_LandsLikeABox()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var obj = s.Scene.CreateObject("half");
        obj.Transform.Position = new Vector3(0f, 2f, 0f);
        // Only vertices are given, no triangles: the hull is built from the points alone. They
        // span x 1.5 to 2.5 and y 0 to 1 in local space.
        var mesh = new Mesh("cube") { Vertices = [.. CubeCorners(new Vector3(2f, 0.5f, 0f), 0.5f)] };
        obj.AddComponent<MeshCollider>().sharedMesh = mesh;
        var rb = obj.AddComponent<Rigidbody>();

        s.RunSeconds(2f);

        // The hull sits off the object's origin: the body turns about the hull's centre, not the origin.
        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 0f), rb.WorldCenterOfMass) < 0.02f, $"{rb.WorldCenterOfMass}");
        Assert.True(MathF.Abs(Quaternion.Dot(obj.Transform.Rotation, Quaternion.Identity)) > 0.999f);
        // The hull's lowest points are level with the object's origin, so landing flat brings the
        // origin itself to y = 0.
        Assert.InRange(obj.Transform.Position.Y, -0.03f, 0.02f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void MeshCollider_WithTooFewOrFlatPoints_FallsBackToAThinBox(int count)
    {
        using var log = new CapturedLog();
        using var s = new PhysicsScene();
        var obj = s.Scene.CreateObject($"flat{count}");
        // The points lie on a unit circle, all at y = 0.3. Three are too few for a solid and five
        // are still flat, so neither set encloses a volume.
        var points = Enumerable.Range(0, count).Select(i => new Vector3(MathF.Cos(i), 0.3f, MathF.Sin(i))).ToArray();
        var hull = obj.AddComponent<MeshCollider>();
        hull.SetPoints(points);

        // The average of the points lies inside their outline, so a ray straight down through it
        // must hit whatever shape replaced the hull.
        var centroid = points.Aggregate(Vector3.Zero, (sum, p) => sum + p) / count;
        Assert.True(s.World.Raycast(new Vector3(centroid.X, 5f, centroid.Z), -Vector3.UnitY, out var hit));
        Assert.Same(hull, hit.Collider);
        Assert.InRange(hit.Point.Y, 0.29f, 0.31f);
        // The fallback is to be reported once, not once per query or rebuild. The count in the
        // object's name keeps the two cases apart in the log.
        Assert.Single(log.Mentioning($"flat{count}: mesh collider"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void ZeroOrNegativeSizes_AreClamped_WithAWarning(float size)
    {
        using var log = new CapturedLog();
        using var s = new PhysicsScene();
        // Puts the size in the name, giving tiny0, tiny-2 and tinyNaN, so a case cannot be
        // satisfied by another's warning.
        var obj = s.Scene.CreateObject($"tiny{size}");
        obj.AddComponent<SphereCollider>().radius = size;
        obj.AddComponent<Rigidbody>();

        s.RunSeconds(0.1f);

        Assert.NotEmpty(log.Mentioning($"tiny{size}: SphereCollider radius"));
        // Reaching a finite position shows that the bad radius did not spread into the simulation.
        Assert.True(MathUtil.IsFinite(obj.Transform.Position));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Capsule_LiesAlongItsDirection(int direction)
    {
        using var s = new PhysicsScene();
        var capsule = s.Scene.CreateObject("capsule").AddComponent<CapsuleCollider>();
        capsule.direction = direction;
        capsule.radius = 0.25f;
        capsule.height = 3f;

        var size = capsule.Bounds.Size;

        // Height is the full length including the round ends, so the long axis measures 3 rather
        // than 3 plus two radii.
        Assert.Equal(3f, direction switch { 0 => size.X, 1 => size.Y, _ => size.Z }, 2);
        // Picks an axis the capsule does not lie along, where the size is twice the radius.
        Assert.Equal(0.5f, direction == 1 ? size.X : size.Y, 2);
    }

    [Fact]
    public void AddingARigidBody_ToAStaticCollider_MakesItFall_AndRemovingItStopsIt()
    {
        using var s = new PhysicsScene();
        var piece = s.StaticBox(new Vector3(0f, 3f, 0f), Vector3.One, name: "piece");
        s.RunSeconds(0.2f);
        // Exact on purpose: a collider without a body must not move at all.
        Assert.Equal(3f, piece.Transform.Position.Y);

        var rb = piece.AddComponent<Rigidbody>();
        s.RunSeconds(0.5f);
        Assert.Same(rb, piece.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(piece.Transform.Position.Y < 2.5f);

        s.Scene.Destroy(rb);
        // One step runs after the removal before the height is noted; from then on the piece must
        // not move by any amount.
        s.Host.Step();
        var y = piece.Transform.Position.Y;
        s.RunSeconds(0.3f);
        Assert.Equal(y, piece.Transform.Position.Y);
        Assert.Null(piece.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void MovedStaticCollider_IsFoundWhereItNowIs()
    {
        using var s = new PhysicsScene();
        var wall = s.StaticBox(new Vector3(0f, 0f, -3f), Vector3.One);
        s.Host.Step();

        wall.Transform.Position = new Vector3(0f, 0f, -6f);
        s.Host.Step();

        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        // The near face is now at z = -5.5. A collider left at its old place would give 2.5.
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Fact]
    public void SwitchingKinematicOff_HandsTheBodyBackToPhysics()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0f, 3f, 0f), kinematic: true);
        var rb = body.GetComponent<Rigidbody>()!;
        s.RunSeconds(0.3f);
        Assert.Equal(3f, body.Transform.Position.Y);

        // Clears any speed before the switch, so the fall starts from rest: 0.5 s drops it about
        // 1.2 m, to roughly 1.8.
        rb.Velocity = Vector3.Zero;
        rb.isKinematic = false;
        s.RunSeconds(0.5f);

        Assert.True(body.Transform.Position.Y < 2.2f, $"{body.Transform.Position}");
    }

    /// <summary>
    /// The three low bits of i choose the sign on X, Y and Z, so 0 to 7 yields each corner once; i
    /// = 5 gives (+, -, +).
    /// </summary>
    private static IEnumerable<Vector3> CubeCorners(Vector3 centre, float half)
    {
        for (var i = 0; i < 8; i++)
        {
            yield return centre + new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half);
        }
    }
}
