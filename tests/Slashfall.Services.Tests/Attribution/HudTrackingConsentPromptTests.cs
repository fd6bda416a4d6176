using Slashfall.Engine.Hosting;
using Slashfall.Engine.UI;
using Slashfall.Services.Attribution;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Attribution;

public sealed class HudTrackingConsentPromptTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("Share", LocalAttribution.StatusAuthorized)]
    [InlineData("Don't share", LocalAttribution.StatusDenied)]
    public void TheAnswerClicked_SettlesTheStatusAndTakesThePromptAway(string button, int status)
    {
        var host = new HeadlessHost();
        using var outbox = new Outbox(_dir.Path, "s");
        var attribution = new LocalAttribution(_dir.Path, outbox, new HudTrackingConsentPrompt(host.Scene));
        var answers = new List<int>();

        attribution.RequestTrackingAuthorization(answers.Add, "receiver");
        attribution.RequestTrackingAuthorization(answers.Add, "receiver");
        host.Step();
        Assert.Single(host.Scene.Roots, r => r.Name == HudTrackingConsentPrompt.CanvasName);
        Assert.Equal(0, attribution.GetTrackingAuthorizationStatus());

        Assert.True(UiHitTest.Click(host.Scene.Find(button)!.GetComponent<UiButton>()!));
        host.Step();

        Assert.Equal(status, attribution.GetTrackingAuthorizationStatus());
        Assert.Equal([status], answers);
        Assert.Null(host.Scene.Find(HudTrackingConsentPrompt.CanvasName));
    }

    [Fact]
    public void WhileTheQuestionIsUp_GameTimeStandsStill_EvenIfTheLevelUnpausesItself()
    {
        var host = new HeadlessHost();
        using var outbox = new Outbox(_dir.Path, "s");
        var attribution = new LocalAttribution(_dir.Path, outbox, new HudTrackingConsentPrompt(host.Scene));
        attribution.RequestTrackingAuthorization(_ => { }, "receiver");
        host.Step();
        var shown = host.Scene.Time.Time;

        // A level starting under the question turns its own pause off, every frame.
        host.Scene.CreateObject("level").AddComponent<Unpauser>();
        host.RunFrames(10);

        Assert.Equal(shown, host.Scene.Time.Time);
        Assert.True(UiHitTest.Click(host.Scene.Find("Share")!.GetComponent<UiButton>()!));
        host.RunFrames(3);

        Assert.False(host.Scene.TimeScales.Paused);
        Assert.True(host.Scene.Time.Time > shown);
    }

    private sealed class Unpauser : Slashfall.Engine.Component
    {
        protected override void Update() => Scene.TimeScales.Paused = false;
    }
}
