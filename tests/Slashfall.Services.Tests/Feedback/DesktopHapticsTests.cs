using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Game.Platform;
using Slashfall.Services.Feedback;

namespace Slashfall.Services.Tests.Feedback;

public sealed class DesktopHapticsTests
{
    [Fact]
    public void Effect_ShakesTheCameraBriefly_AndPutsItBack()
    {
        var host = new HeadlessHost();
        var camera = host.Scene.CreateObject("camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10);
        var haptics = new DesktopHaptics(host.Scene);

        haptics.PlayEmphasis(1f, 0.12f);
        host.Step();
        Assert.NotEqual(new Vector3(0, 0, 10), camera.Transform.Position);

        host.RunSeconds(1f);
        Assert.Equal(new Vector3(0, 0, 10), camera.Transform.Position);
    }

    [Fact]
    public void Disabled_DoesNothing()
    {
        var host = new HeadlessHost();
        var camera = host.Scene.CreateObject("camera");
        camera.AddComponent<Camera>();
        var haptics = new DesktopHaptics(host.Scene, enabled: false);
        haptics.PlayPreset(HapticPattern.HeavyImpact);
        host.Step();
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
    }
}
