/*
 * Checks how the scene's input turns the host's raw state into presses, releases and held buttons
 * or keys. The tests fill the host input before a Step and query the scene input after it, since a
 * Step is what carries the state over.
 */
using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Input;

public sealed class InputEdgeTests
{
    [Fact]
    public void ClickBetweenTwoFrames_IsAPressAndAReleaseOfTheFrame()
    {
        var host = new HeadlessHost();
        host.Step();
        host.Input.Buttons = 0;
        // Bit 0 stands for button 0. The held state stays 0, so only these two fields tell of the
        // click.
        host.Input.ButtonsPressed = 1;
        host.Input.ButtonsReleased = 1;
        host.Step();

        var input = host.Scene.Input;
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));

        host.Input.Clear();
        host.Step();
        Assert.False(input.GetMouseButtonDown(0));
        Assert.False(input.GetMouseButtonUp(0));
    }

    [Fact]
    public void HeldButton_StillGivesItsEdgesFromTheHeldState()
    {
        var host = new HeadlessHost();
        host.Input.Buttons = 1;
        host.Step();
        Assert.True(host.Scene.Input.GetMouseButtonDown(0));
        // Nothing changed since the last frame, so the button is still held but gives no new
        // press.
        host.Step();
        Assert.False(host.Scene.Input.GetMouseButtonDown(0));
        host.Input.Buttons = 0;
        host.Step();
        Assert.True(host.Scene.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void KeyTappedBetweenFrames_IsDownThisFrame()
    {
        var host = new HeadlessHost();
        host.Input.KeysPressed.Add(Key.Space);
        host.Step();
        Assert.True(host.Scene.Input.GetKeyDown(Key.Space));
        Assert.False(host.Scene.Input.GetKey(Key.Space));

        host.Input.Clear();
        host.Step();
        Assert.False(host.Scene.Input.GetKeyDown(Key.Space));
    }
}
