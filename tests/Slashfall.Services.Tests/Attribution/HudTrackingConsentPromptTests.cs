/*
 * Checks the consent card that HudTrackingConsentPrompt puts on screen for LocalAttribution: a
 * click settles the status, game time stands still while it is up, and the card blocks the screen
 * behind it. Each test builds a headless host and an outbox in a temporary folder, requests
 * authorization and steps a frame before looking at the card. Answers are given by clicking
 * buttons found by their object names.
 */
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
        // A second request while the card is up must add neither another card nor another answer:
        // the list ends with one status, not two.
        attribution.RequestTrackingAuthorization(answers.Add, "receiver");
        host.Step();
        Assert.Single(host.Scene.Roots, r => r.Name == HudTrackingConsentPrompt.CanvasName);
        // Showing the card settles nothing; the status stays 0 until a button is clicked.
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
        // Read after the frame that brings the card up, so this is the value at which time has to
        // stay.
        var shown = host.Scene.Time.Time;

        // A level starting under the question turns its own pause off, every frame.
        host.Scene.CreateObject("level").AddComponent<Unpauser>();
        // The pause flag is cleared in each of these frames, so a pause set just once, when the
        // card opened, would be lost and time would move on.
        host.RunFrames(10);

        Assert.Equal(shown, host.Scene.Time.Time);
        Assert.True(UiHitTest.Click(host.Scene.Find("Share")!.GetComponent<UiButton>()!));
        host.RunFrames(3);

        // The hold must end with the answer, or the game would stay frozen after the card is gone.
        Assert.False(host.Scene.TimeScales.Paused);
        Assert.True(host.Scene.Time.Time > shown);
    }

    [Fact]
    public void TheCard_LooksLikeTheHudsOtherCards_ShadingTheWholeScreen_WithRoomBetweenItsButtons()
    {
        var host = new HeadlessHost();
        using var outbox = new Outbox(_dir.Path, "s");
        var attribution = new LocalAttribution(_dir.Path, outbox, new HudTrackingConsentPrompt(host.Scene));
        // A button of the screen behind, which could be clicked if the card's shade let clicks
        // through.
        var behind = host.Scene.CreateObject("Coins").AddComponent<UiButton>();
        behind.Place(new System.Numerics.Vector2(0.5f, 0.37f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 50f));
        attribution.RequestTrackingAuthorization(_ => { }, "receiver");
        host.Step();
        // The checks below read screen rectangles, so the layout is run by hand first to bring
        // them up to date.
        UiSystem.Of(host.Scene).Layout();

        var canvas = host.Scene.Find(HudTrackingConsentPrompt.CanvasName)!;
        var card = canvas.GetComponentsInChildren<UiPanel>().Single();
        Assert.True(card.shade.A >= 0.7f, $"shade {card.shade}");
        Assert.Equal(1f, card.color.A);
        Assert.True(card.cornerRadius > 0f);
        Assert.NotNull(card.GameObject.GetComponent<UiModal>());

        // The screen behind takes no click, wherever it is.
        Assert.Null(UiHitTest.ButtonAt(host.Scene, behind.ScreenRect.Center));
        // A point near the screen's corner shows that the block covers the screen and not just the
        // area around the card.
        Assert.Null(UiHitTest.ButtonAt(host.Scene, new System.Numerics.Vector2(5f, 5f)));

        var buttons = card.GameObject.GetComponentsInChildren<UiButton>().OrderBy(b => b.ScreenRect.Y).ToList();
        Assert.Equal(["Don't share", "Share"], buttons.Select(b => b.GameObject.Name));
        // The gap runs from the bottom of the first button to the top of the second: if one ends
        // at 400, the next may start at 412 or later.
        Assert.True(buttons[1].ScreenRect.Y - buttons[0].ScreenRect.Bottom >= 12f, $"{buttons[0].ScreenRect} then {buttons[1].ScreenRect}");
        foreach (var element in card.GameObject.GetComponentsInChildren<UiElement>())
        {
            // Testing two opposite corners of the rectangle is enough to show that the whole
            // element lies within the card.
            Assert.True(card.ScreenRect.Contains(element.ScreenRect.Position) && card.ScreenRect.Contains(element.ScreenRect.Position + element.ScreenRect.Size), $"{element.GameObject.Name} {element.ScreenRect} outside {card.ScreenRect}");
        }

        foreach (var button in buttons)
        {
            // The card blocks what is behind it but must not cover its own buttons: each has to be
            // the one hit at its centre.
            Assert.Same(button, UiHitTest.ButtonAt(host.Scene, button.ScreenRect.Center));
        }
    }

    private sealed class Unpauser : Slashfall.Engine.Component
    {
        protected override void Update() => Scene.TimeScales.Paused = false;
    }
}
