using Slashfall.Engine.Hosting;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Sends <see cref="sendEvent"/> in the frame a key (or gamepad button) goes down; watches every frame until the state is left.</summary>
public sealed class GetKeyDown : FsmAction
{
    public Key key;
    public FsmEvent? sendEvent;

    public override void OnUpdate()
    {
        if (Input.GetKeyDown(key))
        {
            SendEvent(sendEvent);
        }
    }
}

/// <summary>Sends <see cref="lostEvent"/> in the frame the window loses the keyboard focus; watches every frame.</summary>
public sealed class WatchFocus : FsmAction
{
    public FsmEvent? lostEvent;

    public override void OnUpdate()
    {
        if (Input.FocusLost || !Input.HasFocus)
        {
            SendEvent(lostEvent);
        }
    }
}

/// <summary>Ends the application after this frame (a menu's quit button).</summary>
public sealed class QuitGame : FsmAction
{
    public override void OnEnter()
    {
        QuitRequest.Of(Scene).Quit();
        Finish();
    }
}

/// <summary>Whether the Escape key ends the application; a game that pauses on Escape turns this off.</summary>
public sealed class SetEscapeQuits : FsmAction
{
    public FsmBool escapeQuits = new();

    public override void OnEnter()
    {
        QuitRequest.Of(Scene).EscapeQuits = escapeQuits.Value;
        Finish();
    }
}

/// <summary>Asks for the window to be fullscreen or not (it follows at the next frame drawn).</summary>
public sealed class SetFullscreen : FsmAction
{
    public FsmBool fullscreen = new();

    public override void OnEnter()
    {
        Scene.Screen.Fullscreen = fullscreen.Value;
        Finish();
    }
}

/// <summary>Reads whether the window is asked to be fullscreen.</summary>
public sealed class GetFullscreen : FsmEveryFrameAction
{
    public FsmBool storeResult = new();

    protected override void Act() => storeResult.Value = Scene.Screen.Fullscreen;
}
