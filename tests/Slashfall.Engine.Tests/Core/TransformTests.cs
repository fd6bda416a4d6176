/*
 * Checks the transform hierarchy and the camera built on it: composing local placement into world
 * space, inverting it, changing parents, aiming, orbiting and projecting to the screen. Most tests
 * create a bare Scene and need no frame step, as the results are read straight after each change.
 * Expected vectors are mostly worked out by hand and compared through Near, which allows for float
 * error.
 */
using System.Numerics;

namespace Slashfall.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, not per component, with a tolerance of 0.0001 units.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocal_ComposeThroughParents()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("p");
        parent.Transform.Position = new Vector3(0, 0, 5);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The local point (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Y to (0,
        // 0, -2), then moved by (0, 0, 5) to (0, 0, 3).
        Near(new Vector3(0, 0, 3), child.Transform.Position);
        // A transform's own position is the zero point of its own space, so adding (1, 0, 0) must
        // give (1, 0, 0).
        Near(new Vector3(1, 0, 0), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(1, 0, 0));
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // A direction is rotated and keeps its length; a vector on the next line is also scaled,
        // hence -2 against -1.
        Near(new Vector3(0, 0, -1), parent.Transform.TransformDirection(Vector3.UnitX));
        Near(new Vector3(0, 0, -2), parent.Transform.TransformVector(Vector3.UnitX));
        Near(Vector3.UnitX, parent.Transform.InverseTransformDirection(parent.Transform.TransformDirection(Vector3.UnitX)));

        // Moving the parent must be seen in the child's world position although the child was not
        // touched.
        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, -2), child.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 3f)]
    [InlineData(0f, 1f, 1f)]
    public void InverseTransformPoint_FollowsEveryMoveAbove(float x, float y, float z)
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.9f);
        root.Transform.LocalScale = new Vector3(x, y, z);
        var middle = scene.CreateObject("middle", root.Transform);
        middle.Transform.LocalPosition = new Vector3(-2, 0.5f, 1);
        middle.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.2f, 0.3f);
        middle.Transform.LocalScale = new Vector3(1.5f, 1, 0.25f);
        var leaf = scene.CreateObject("leaf", middle.Transform).Transform;
        var world = new Vector3(4, -1, 2);
        // Worked out anew on each call from the current matrix, so it serves as the reference
        // after every change. With a scale of 0 on one axis the matrix has no inverse, and the
        // expected result is the world point unchanged.
        Vector3 Expected() => Matrix4x4.Invert(leaf.LocalToWorldMatrix, out var inverse) ? Vector3.Transform(world, inverse) : world;
        Near(Expected(), leaf.InverseTransformPoint(world));

        // The inverse is kept between calls: it must not outlive a move of the transform or of one above it.
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.3f, 0.1f, -0.2f);
        Near(Expected(), leaf.InverseTransformPoint(world));
        // Moves the transform directly above the leaf, after the root was turned; the leaf's own
        // scale changes last, so each level of the chain is covered.
        middle.Transform.LocalPosition = new Vector3(5, -3, 0);
        Near(Expected(), leaf.InverseTransformPoint(world));
        leaf.LocalScale = new Vector3(2, 2, 2);
        Near(Expected(), leaf.InverseTransformPoint(world));
    }

    [Fact]
    public void SetPositionAndRotation_UnderAParent_LandsOnTheWorldPlacement()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("p");
        parent.Transform.Position = new Vector3(3, 1, -2);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        parent.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var child = scene.CreateObject("c", parent.Transform).Transform;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, -0.4f);
        // Read before the move, so the last assertion can show that the placement change also
        // changed the version.
        var version = child.Version;

        child.SetPositionAndRotation(new Vector3(-1, 5, 2), rotation);

        Near(new Vector3(-1, 5, 2), child.Position);
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped; a value near 1 means equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Rotation)) > 0.99999f);
        Assert.NotEqual(version, child.Version);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalPlacement(bool worldPositionStays)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = scene.CreateObject("c");
        child.Transform.Position = new Vector3(1, 1, 1);

        child.Transform.SetParent(parent.Transform, worldPositionStays);

        // When the world position stays, the child remains at (1, 1, 1). Otherwise (1, 1, 1) is
        // kept as the local position and the parent's offset of 5 on X makes it (6, 1, 1).
        Near(worldPositionStays ? new Vector3(1, 1, 1) : new Vector3(6, 1, 1), child.Transform.Position);
        Assert.DoesNotContain(child, scene.Roots);

        // Detaching keeps the world position in both cases, so the expected point is the same as
        // before, and the object is a root again.
        child.Transform.DetachFromParent();
        Assert.Contains(child, scene.Roots);
        Near(worldPositionStays ? new Vector3(1, 1, 1) : new Vector3(6, 1, 1), child.Transform.Position);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget_WithUpHint()
    {
        var scene = new Scene();
        var camera = scene.CreateObject("cam");
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.Transform.LookAt(Vector3.Zero);
        // Forward is the direction to the target, from (0, 0, 10) to the origin. With Y up, this
        // puts Right on +X.
        Near(new Vector3(0, 0, -1), camera.Transform.Forward);
        Near(Vector3.UnitY, camera.Transform.Up);
        Near(Vector3.UnitX, camera.Transform.Right);

        // The target has the same height and Z as the camera, so the view turns straight along +X.
        camera.Transform.LookAt(new Vector3(10, 0, 10));
        Near(Vector3.UnitX, camera.Transform.Forward);
    }

    [Fact]
    public void RotateAround_MovesAndTurns()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("o");
        obj.Transform.Position = new Vector3(1, 0, 0);
        obj.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        // A positive 90 degrees about Y carries +X to -Z. The object's own axes turn with it, so
        // Right ends there too.
        Near(new Vector3(0, 0, -1), obj.Transform.Position);
        Near(new Vector3(0, 0, -1), obj.Transform.Right);
    }

    [Fact]
    public void Camera_WorldToScreen_AndRayBack()
    {
        var scene = new Scene();
        scene.Screen.Width = 540;
        scene.Screen.Height = 960;
        var obj = scene.CreateObject("cam");
        obj.Tag = Tags.MainCamera;
        var camera = obj.AddComponent<Camera>();
        obj.Transform.Position = new Vector3(0, 0, 10);
        obj.Transform.LookAt(Vector3.Zero);

        Assert.Same(camera, scene.MainCamera);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        // The origin lies on the view axis, so it lands in the middle of the 540 by 960 screen; Z
        // holds the distance of 10 in front of the camera.
        Near(new Vector3(270, 480, 10), centre);
        var rightUp = camera.WorldToScreenPoint(new Vector3(1, 1, 0));
        // Screen Y grows downwards, so a point above the centre has a Y below 480.
        Assert.True(rightUp.X > 270 && rightUp.Y < 480);

        var ray = camera.ScreenPointToRay(new Vector2(rightUp.X, rightUp.Y));
        // Finds where the ray meets the plane Z = 0, on which the projected point lay; the ray
        // must pass through that same point.
        var t = (0 - ray.Origin.Z) / ray.Direction.Z;
        Near(new Vector3(1, 1, 0), ray.GetPoint(t));
    }
}
