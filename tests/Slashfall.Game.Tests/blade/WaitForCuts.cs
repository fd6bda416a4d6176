using Slashfall.Engine;
using Slashfall.Engine.Slicing;

namespace Slashfall.Game.Tests.Blade;

/// <summary>
/// A test-only scene system that, just before the frame's main-thread queue runs, waits for the
/// cuts workers are still doing: every answer then arrives in the very frame of its request,
/// however busy the machine is, so a run goes the same way every time.
/// </summary>
internal sealed class WaitForCuts : ISceneSystem
{
    private readonly Scene _scene;

    private WaitForCuts(Scene scene) => _scene = scene;

    public int Order => 1000;

    public static void AddTo(Scene scene) => scene.GetOrAddSystem(s => new WaitForCuts(s));

    void ISceneSystem.AfterLateUpdate()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var cutting = _scene.FindComponents<AsyncSlicer>().FindAll(s => s.IsCutting);
        while (_scene.MainThread.PendingCount < cutting.Count)
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException("a cut never came back from the workers");
            }

            Thread.Sleep(1);
        }
    }
}
