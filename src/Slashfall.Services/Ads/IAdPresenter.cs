using Slashfall.Game.Platform;

namespace Slashfall.Services.Ads;

/// <summary>
/// Puts simulated ads on the screen: a full-screen ad with a countdown and a close button, the
/// medium rectangle view, and the debugger panel. The window shows them as HUD panels; a headless
/// run closes full-screen ads by itself when their countdown ends.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Shows a full-screen ad; the presenter calls back when it is clicked and when it is closed.</summary>
    void PresentFullscreen(FullscreenAdSession session);

    void ShowView(string adUnitId, AdViewPosition position, int width, int height);

    void HideView(string adUnitId);

    void ShowDebugger(IReadOnlyList<string> lines);
}

/// <summary>One full-screen ad on screen. The presenter reports the player's click and close through it.</summary>
public sealed class FullscreenAdSession(AdInfo info, double countdownSeconds, Action<FullscreenAdSession> clicked, Action<FullscreenAdSession, bool> closed)
{
    private bool _closed;

    public AdInfo Info { get; } = info;

    public double CountdownSeconds { get; } = countdownSeconds;

    public bool IsClosed => _closed;

    public void Click()
    {
        if (!_closed)
        {
            clicked(this);
        }
    }

    /// <summary>Closes the ad; <paramref name="watchedToEnd"/> earns the reward.</summary>
    public void Close(bool watchedToEnd)
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        closed(this, watchedToEnd);
    }
}
