/*
 * Sends crowd-stroke and plane-cut to their own runners and returns their exit codes; other
 * arguments go to BenchmarkDotNet's switcher, with exit code 0.
 */
using BenchmarkDotNet.Running;

namespace Slashfall.Benchmarks;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "crowd-stroke")
        {
            return CrowdStroke.Run(args);
        }

        if (args.Length > 0 && args[0] == "plane-cut")
        {
            return PlaneCutProbe.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
