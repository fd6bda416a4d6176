/*
 * Checks which outlet DesktopHaptics picks for a pattern: the motors of a connected pad, otherwise
 * a pulse on the HUD, and neither when it is disabled. Build gives each test its own headless
 * scene with a camera at (0, 0, 10), so comparing the position shows whether anything moved it.
 * FakePad records the rumble calls. Game time passes only when a test steps the host, and the
 * pulse is read back from the scene. CameraShake is tested apart from haptics, as a separate
 * effect.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.UI;
using Slashfall.Game.Platform;
using Slashfall.Services.Feedback;

namespace Slashfall.Services.Tests.Feedback;

public sealed class DesktopHapticsTests
{
    private static (HeadlessHost Host, Transform Camera) Build()
    {
        var host = new HeadlessHost();
        var camera = host.Scene.CreateObject("camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10);
        return (host, camera.Transform);
    }

    private sealed class FakePad(bool connected) : IGamepadRumble
    {
        public List<(float Low, float High, float Seconds)> Calls { get; } = [];

        public bool IsConnected => connected;

        public void Rumble(float lowMotor, float highMotor, float seconds) => Calls.Add((lowMotor, highMotor, seconds));
    }

    [Fact]
    public void WithoutAGamepad_EveryPatternPulsesTheHud_AndNeverMovesTheCamera()
    {
        var (host, camera) = Build();
        var haptics = new DesktopHaptics(host.Scene);
        foreach (var pattern in Enum.GetValues<HapticPattern>())
        {
            haptics.PlayPreset(pattern);
            // Step and compare inside the loop: a shift that settles back by itself would go
            // unseen if the camera were checked only at the end.
            host.Step();
            Assert.Equal(new Vector3(0, 0, 10), camera.Position);
        }

        haptics.PlayEmphasis(1f, 0.12f);
        host.Step();
        Assert.Equal(new Vector3(0, 0, 10), camera.Position);
        var pulse = HudPulse.Of(host.Scene);
        // One pulse for each enum value plus one for the emphasis, so a new pattern is counted
        // without a change here.
        Assert.Equal(Enum.GetValues<HapticPattern>().Length + 1, pulse.Count);
        Assert.True(pulse.Intensity > 0f);

        host.RunSeconds(1f);
        Assert.Equal(0f, pulse.Intensity);
    }

    [Fact]
    public void WithAGamepad_TheMotorsRun_AndTheHudStaysStill()
    {
        var (host, _) = Build();
        var pad = new FakePad(connected: true);
        var haptics = new DesktopHaptics(host.Scene, pad);

        haptics.PlayPreset(HapticPattern.HeavyImpact);
        haptics.PlayEmphasis(1f, 0.12f);

        // No host step comes first: the calls must reach the pad directly, not in a later frame.
        Assert.Equal(2, pad.Calls.Count);
        Assert.Equal((1f, 0.5f, 0.15f), pad.Calls[0]);
        Assert.True(pad.Calls[1].Low > pad.Calls[1].High);
        Assert.Equal(0, HudPulse.Of(host.Scene).Count);
    }

    [Fact]
    public void AGamepadThatIsNotConnected_FallsBackToThePulse()
    {
        var (host, _) = Build();
        var pad = new FakePad(connected: false);
        new DesktopHaptics(host.Scene, pad).PlayPreset(HapticPattern.Success);
        Assert.Empty(pad.Calls);
        Assert.Equal(1, HudPulse.Of(host.Scene).Count);
    }

    [Fact]
    public void Disabled_DoesNothing()
    {
        var (host, camera) = Build();
        var pad = new FakePad(connected: true);
        // The pad is connected, so only the enabled flag can explain the silence.
        var haptics = new DesktopHaptics(host.Scene, pad, enabled: false);
        haptics.PlayPreset(HapticPattern.HeavyImpact);
        host.Step();
        Assert.Empty(pad.Calls);
        Assert.Equal(0, HudPulse.Of(host.Scene).Count);
        Assert.Equal(new Vector3(0, 0, 10), camera.Position);
    }

    [Fact]
    public void ImpactShake_MovesTheCameraBriefly_PutsItBack_AndItsSettingTurnsItOff()
    {
        var (host, camera) = Build();
        var shake = CameraShake.Of(host.Scene);
        shake.Shake(0.2f, 0.3f);
        host.Step();
        Assert.NotEqual(new Vector3(0, 0, 10), camera.Position);
        // The comparison is exact, so the shake has to restore the position itself and not just
        // fade out close to it.
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(0, 0, 10), camera.Position);

        // Same arguments as the shake above, so the setting is the only difference.
        shake.Enabled = false;
        shake.Shake(0.2f, 0.3f);
        host.Step();
        Assert.Equal(new Vector3(0, 0, 10), camera.Position);
    }
}
