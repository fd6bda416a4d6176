using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Services.Ads;

/// <summary>
/// Presents ads with nobody watching: a full-screen ad closes by itself, watched to the end, once its
/// countdown has run on the scene's real-time clock. Used by headless runs and tests.
/// </summary>
public sealed class AutoClosingAdPresenter(Scene scene) : IAdPresenter, ISceneSystem
{
    private readonly List<(FullscreenAdSession Session, double ClosesAt)> _open = [];

    public int Order => 210;

    public IReadOnlyList<string> DebuggerLines { get; private set; } = [];

    public HashSet<string> VisibleViews { get; } = [];

    public FullscreenAdSession? Current => _open.Count > 0 ? _open[^1].Session : null;

    public void PresentFullscreen(FullscreenAdSession session) =>
        _open.Add((session, scene.Time.UnscaledTime + session.CountdownSeconds));

    public void ShowView(string adUnitId, AdViewPosition position, int width, int height) => VisibleViews.Add(adUnitId);

    public void HideView(string adUnitId) => VisibleViews.Remove(adUnitId);

    public void ShowDebugger(IReadOnlyList<string> lines) => DebuggerLines = lines;

    void ISceneSystem.AfterLateUpdate()
    {
        for (var i = _open.Count - 1; i >= 0; i--)
        {
            var (session, closesAt) = _open[i];
            if (session.IsClosed)
            {
                _open.RemoveAt(i);
            }
            else if (scene.Time.UnscaledTime >= closesAt)
            {
                _open.RemoveAt(i);
                session.Close(watchedToEnd: true);
            }
        }
    }
}
