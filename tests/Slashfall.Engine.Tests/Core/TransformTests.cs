using System.Numerics;

namespace Slashfall.Engine.Tests.Core;

public sealed class TransformTests
{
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

        Near(new Vector3(0, 0, 3), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(1, 0, 0));
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(0, 0, -1), parent.Transform.TransformDirection(Vector3.UnitX));
        Near(new Vector3(0, 0, -2), parent.Transform.TransformVector(Vector3.UnitX));
        Near(Vector3.UnitX, parent.Transform.InverseTransformDirection(parent.Transform.TransformDirection(Vector3.UnitX)));

        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, -2), child.Transform.Position);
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

        Near(worldPositionStays ? new Vector3(1, 1, 1) : new Vector3(6, 1, 1), child.Transform.Position);
        Assert.DoesNotContain(child, scene.Roots);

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
        Near(new Vector3(0, 0, -1), camera.Transform.Forward);
        Near(Vector3.UnitY, camera.Transform.Up);
        Near(Vector3.UnitX, camera.Transform.Right);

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
        Near(new Vector3(270, 480, 10), centre);
        var rightUp = camera.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(rightUp.X > 270 && rightUp.Y < 480);

        var ray = camera.ScreenPointToRay(new Vector2(rightUp.X, rightUp.Y));
        var t = (0 - ray.Origin.Z) / ray.Direction.Z;
        Near(new Vector3(1, 1, 0), ray.GetPoint(t));
    }
}
