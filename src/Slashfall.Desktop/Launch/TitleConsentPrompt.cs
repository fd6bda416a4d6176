using Slashfall.Engine;
using Slashfall.Services.Attribution;

namespace Slashfall.Desktop.Launch;

/// <summary>
/// The tracking question for a start at a chosen level ("--level N", a developer's start): the level
/// plays at once and nothing is asked or stored. The question waits until the title shows (the player
/// quits to it) and is asked there by <paramref name="inner"/>, as on a fresh start, before the next level.
/// </summary>
internal sealed class TitleConsentPrompt(Scene scene, ITrackingConsentPrompt inner) : ITrackingConsentPrompt, ISceneSystem
{
    private Action<bool>? _pending;
    private GameObject? _title;

    /// <summary>After the game flow has stepped, so the title seen is the one the frame shows.</summary>
    public int Order => 10_000;

    public void Ask(Action<bool> answered)
    {
        _pending = answered;
        scene.GetOrAddSystem(_ => this);
    }

    void ISceneSystem.AfterLateUpdate()
    {
        if (_pending is null)
        {
            return;
        }

        if (!_title.IsAlive())
        {
            _title = scene.Find("HUD")?.FindChild("Title");
        }

        if (_title is { ActiveInHierarchy: true })
        {
            var answered = _pending;
            _pending = null;
            inner.Ask(answered);
        }
    }
}
