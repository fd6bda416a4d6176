using System.Numerics;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.UI;

namespace Slashfall.Engine.Tests.UI;

public sealed class UiButtonTests
{
    private sealed class RecordingHandler : IUiCommandHandler
    {
        public List<string> Calls { get; } = [];

        public HashSet<string> Known { get; } = ["Retry"];

        public void SendEvent(UiButton source, string eventName) => Calls.Add($"event {eventName}");

        public bool CallOperation(UiButton source, GameObject target, string operation)
        {
            Calls.Add($"call {target.Name}.{operation}");
            return Known.Contains(operation);
        }
    }

    private static (HeadlessHost Host, UiButton Button, RecordingHandler Handler) CreateButton()
    {
        var host = new HeadlessHost();
        var button = host.Scene.CreateObject("play").AddComponent<UiButton>();
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        button.EventName = "PLAY PRESSED";
        var label = host.Scene.CreateObject("label", button.Transform).AddComponent<UiText>();
        label.Fill();
        label.raycastTarget = true;
        var handler = new RecordingHandler();
        UiSystem.Of(host.Scene).CommandHandler = handler;
        host.Step();
        return (host, button, handler);
    }

    private static void Press(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.PrimaryDown = true;
        host.Step();
    }

    private static void Release(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.PrimaryDown = false;
        host.Step();
    }

    [Fact]
    public void PressAndReleaseOverTheButton_Clicks_EvenWhenTheLabelIsHit()
    {
        var (host, button, handler) = CreateButton();
        var clicks = 0;
        button.Clicked += _ => clicks++;

        Press(host, new Vector2(270f, 480f));
        Assert.Equal(UiButtonState.Pressed, button.State);
        Release(host, new Vector2(275f, 485f));

        Assert.Equal(1, clicks);
        Assert.Equal(["event PLAY PRESSED"], handler.Calls);
    }

    [Theory]
    [InlineData(270f, 480f, 10f, 10f)]
    [InlineData(10f, 10f, 270f, 480f)]
    public void PressOrReleaseOutside_DoesNotClick(float pressX, float pressY, float releaseX, float releaseY)
    {
        var (host, _, handler) = CreateButton();

        Press(host, new Vector2(pressX, pressY));
        Release(host, new Vector2(releaseX, releaseY));

        Assert.Empty(handler.Calls);
    }

    [Fact]
    public void Touch_BeganAndEndedOverTheButton_Clicks()
    {
        var (host, _, handler) = CreateButton();
        var at = new Vector2(270f, 480f);

        host.Input.Touches.Add(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        host.Step();
        host.Input.Touches[0] = new Touch(0, at, Vector2.Zero, TouchPhase.Ended);
        host.Step();

        Assert.Equal(["event PLAY PRESSED"], handler.Calls);
    }

    [Fact]
    public void Click_CallsOperationsInOrderThenSendsTheEvent()
    {
        var (host, button, handler) = CreateButton();
        var manager = host.Scene.CreateObject("GameManager");
        button.onClick.Add(new ButtonOperation { target = manager, operation = "Retry" });
        button.onClick.Add(new ButtonOperation { operation = "Retry" });

        Assert.True(UiHitTest.Click(button));

        Assert.Equal(["call GameManager.Retry", "call play.Retry", "event PLAY PRESSED"], handler.Calls);
    }

    [Fact]
    public void Click_UnknownOperation_IsLoggedAndTheRestStillRuns()
    {
        var (host, button, handler) = CreateButton();
        button.onClick.Add(new ButtonOperation { operation = "Nope" });
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            UiHitTest.Click(button);
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Equal(["call play.Nope", "event PLAY PRESSED"], handler.Calls);
        Assert.Contains(sink.Entries, e => e.Message == "Button 'play': no operation 'Nope' on 'play'");
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("disabled")]
    [InlineData("not interactable")]
    public void Button_HiddenDisabledOrNotInteractable_IgnoresClicks(string how)
    {
        var (host, button, handler) = CreateButton();
        switch (how)
        {
            case "hidden": button.GameObject.SetActive(false); break;
            case "disabled": button.Enabled = false; break;
            default: button.interactable = false; break;
        }

        host.Step();
        Press(host, new Vector2(270f, 480f));
        Release(host, new Vector2(270f, 480f));

        Assert.False(UiHitTest.Click(button));
        Assert.Empty(handler.Calls);
    }

    [Fact]
    public void PanelOverTheButton_CatchesThePointerFirst()
    {
        var (host, button, handler) = CreateButton();
        var cover = host.Scene.CreateObject("cover").AddComponent<UiPanel>();
        cover.Fill();
        host.Input.PointerPosition = new Vector2(10f, 10f);
        host.RunFrames(2); // the pointer meets what was drawn: the cover shows from the end of its first frame

        Assert.Null(UiHitTest.ButtonAt(host.Scene, new Vector2(270f, 480f)));
        Assert.True(UiSystem.Of(host.Scene).PointerOverUi);

        cover.raycastTarget = false;
        host.Step();
        Assert.Same(button, UiHitTest.ButtonAt(host.Scene, new Vector2(270f, 480f)));
        Assert.Empty(handler.Calls);
    }
}
