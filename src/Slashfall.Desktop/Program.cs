using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Scenes;

namespace Slashfall.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before anything hashes: the same recording must play the same way in every process.
        var repeatable = Slashfall.Engine.Physics.RepeatableHashing.FixProcessSeed();
        if (!repeatable)
        {
            Console.Error.WriteLine("slashfall: this runtime keeps its hash seed where the game cannot fix it: replays may not repeat exactly");
        }

        // Only a run that needs the default data folder may fail for want of one (--help and --data-dir do not).
        var dataDirectory = Slashfall.Engine.Storage.DataDirectory.TryDefault(out var noDataDirectory);
        if (args is ["events", .. var rest])
        {
            return Slashfall.Services.Delivery.OutboxPrinter.RunCommand(rest, dataDirectory);
        }

        if (args is ["format", .. var formatArgs])
        {
            return FormatCommand.Run(formatArgs, Directory.GetCurrentDirectory(), Console.Out, Console.Error);
        }

        if (args is ["actions", .. var actionsArgs])
        {
            return ActionsCommand.Run(actionsArgs, Directory.GetCurrentDirectory(), Console.Out, Console.Error);
        }

        if (args is ["validate", .. var validateArgs])
        {
            return ValidateCommand.Run(validateArgs, Directory.GetCurrentDirectory(), Path.Combine(AppContext.BaseDirectory, "content"), Console.Out, Console.Error);
        }

        if (args is ["sounds", .. var soundsArgs])
        {
            return SoundsCommand.Run(soundsArgs, Directory.GetCurrentDirectory(), Console.Out, Console.Error);
        }

        if (args is ["gallery", .. var galleryArgs])
        {
            return Gallery.GalleryRun.Run(galleryArgs, Path.Combine(AppContext.BaseDirectory, "content"), Environment.GetEnvironmentVariable, Console.Out, Console.Error);
        }

        var commandLine = new LaunchCommandLine(SceneCatalog.DefaultScene, dataDirectory, Path.Combine(AppContext.BaseDirectory, "content"), noDataDirectory);
        var options = commandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (options?.InspectName is { } machine)
        {
            return MachineInspection.Run(options.ContentDirectory, machine, options.InspectFormat, Console.Out, Console.Error);
        }

        // The game is this process's only scene, so its levels may hold the collector off while they play.
        return options is null ? exitCode : GameRun.Run(options, Environment.GetEnvironmentVariable, Console.Error,
            options.Dev.HoldCollector ? static scene => Slashfall.Game.GameData.LevelCollectorHold.Enable(scene) : null);
    }
}
