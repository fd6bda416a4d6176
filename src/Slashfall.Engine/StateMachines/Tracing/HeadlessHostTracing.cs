using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.StateMachines.Tracing;

/// <summary>The headless host's switch for tracing the game flow, as the executable's --trace FILE does it.</summary>
public static class HeadlessHostTracing
{
    /// <summary>Writes every send, broadcast and state change of the host's scene to <paramref name="path"/> as JSON lines; dispose the result to close the file.</summary>
    public static FsmTrace TraceStateMachines(this HeadlessHost host, string path) => FsmTrace.Attach(host.Scene, path);
}
