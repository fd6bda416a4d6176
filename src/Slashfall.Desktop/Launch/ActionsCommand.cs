using Slashfall.Engine.StateMachines.Catalogue;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Desktop.Launch;

/// <summary>
/// <c>actions [--check]</c>: writes the catalogue of every state-machine action (the engine's and
/// the game's) into the content format document of the source tree, between its marker lines.
/// <c>--check</c> changes nothing and fails when the document's catalogue is out of date.
/// </summary>
internal static class ActionsCommand
{
    /// <summary>The catalogue as the game's action types make it today.</summary>
    public static string Catalogue() =>
        ActionCatalogue.Write([typeof(FsmAction).Assembly, typeof(Slashfall.Game.Platform.GameServices).Assembly]);

    public static int Run(IReadOnlyList<string> args, string workingDirectory, TextWriter output, TextWriter error)
    {
        var check = args is ["--check"];
        if (args.Count > 0 && !check)
        {
            error.WriteLine("slashfall: actions: usage: actions [--check]");
            return ExitCodes.BadArguments;
        }

        if (SourceContent.FormatDocument(workingDirectory) is not { } document)
        {
            error.WriteLine($"slashfall: actions: no src/Slashfall.Engine/Content/FORMAT.md above {workingDirectory}: run it inside the repository");
            return ExitCodes.BadArguments;
        }

        var text = File.ReadAllText(document);
        if (ActionCatalogue.Replace(text, Catalogue()) is not { } updated)
        {
            error.WriteLine($"slashfall: actions: {document} has no action catalogue marker lines");
            return ExitCodes.Failed;
        }

        if (updated == text)
        {
            output.WriteLine("the action catalogue is up to date");
            return ExitCodes.Ok;
        }

        if (check)
        {
            error.WriteLine("slashfall: actions: the action catalogue in FORMAT.md is out of date: run `dotnet run --project src/Slashfall.Desktop -- actions`");
            return ExitCodes.Failed;
        }

        File.WriteAllText(document, updated);
        output.WriteLine($"action catalogue written to {Path.GetRelativePath(workingDirectory, document)}");
        return ExitCodes.Ok;
    }
}
