using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Scenes;

namespace Slashfall.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["events", .. var rest])
        {
            return Slashfall.Services.Delivery.OutboxPrinter.RunCommand(rest, DefaultDataDirectory());
        }

        var commandLine = new LaunchCommandLine(SceneCatalog.DefaultScene, DefaultDataDirectory(), Path.Combine(AppContext.BaseDirectory, "content"));
        var options = commandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        return options is null ? exitCode : GameRun.Run(options, Environment.GetEnvironmentVariable, Console.Error);
    }

    private static string DefaultDataDirectory() => Slashfall.Engine.Storage.DataDirectory.Default();
}
