using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.StateMachines;

/// <summary>The headless host's switch for tracing the game flow, as the executable's --trace FILE does it.</summary>
public static class HeadlessHostTracing
{
    /// <summary>Writes every send, broadcast and state change of the host's scene to <paramref name="path"/> as JSON lines; dispose the result to close the file.</summary>
    public static StateMachineTrace TraceStateMachines(this HeadlessHost host, string path) => StateMachineTrace.Attach(host.Scene, path);
}
