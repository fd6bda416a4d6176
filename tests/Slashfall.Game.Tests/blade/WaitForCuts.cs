using Slashfall.Engine;
using Slashfall.Engine.Slicing;

namespace Slashfall.Game.Tests.Blade;

/// <summary>
/// Hooked after each headless frame: waits for cuts that workers are still doing to be posted
/// back, so that an answer always arrives in the frame after its request, however busy the machine is.
/// </summary>
internal static class WaitForCuts
{
    public static void AfterFrame(Scene scene)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (scene.MainThread.PendingCount == 0 && scene.FindComponents<AsyncSlicer>().Exists(s => s.IsCutting))
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException("a cut never came back from the workers");
            }

            Thread.Sleep(1);
        }
    }
}
