/*
 * Loads the machine files under the content folder one at a time, in a fixed order, and stops at
 * the first that answers to the requested name. Run drives the search and turns its outcome into
 * an exit code, while Matches holds the rule for what counts as a name. The diagram alone goes to
 * the output writer and messages go to the error writer, so the output can be piped into a diagram
 * tool.
 */
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Diagrams;
using Slashfall.Engine.StateMachines.Loading;

namespace Slashfall.Desktop.Launch;

/// <summary>
/// <c>--inspect NAME</c>: finds a state machine among the content folder's machine files (by the
/// machine's name, its file name, or its path under the content folder, in any case) and prints
/// its states and transitions as a Graphviz dot or Mermaid diagram.
/// </summary>
internal static class MachineInspection
{
    private const string Suffix = ".fsm.json";

    public static int Run(string contentDirectory, string name, DiagramFormat format, TextWriter output, TextWriter error)
    {
        FsmTypeRegistry.RegisterAssembly(typeof(Slashfall.Game.Platform.GameServices).Assembly);
        var folder = Path.Combine(contentDirectory, "statemachines");
        // Ordinal order makes the first match the same on every machine when two files share a
        // name; a missing folder gives an empty list, not an exception.
        var files = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*" + Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList()
            : [];

        var known = new List<string>();
        foreach (var file in files)
        {
            // Forward slashes let the same path be typed on every platform.
            var relative = Path.GetRelativePath(contentDirectory, file).Replace(Path.DirectorySeparatorChar, '/');
            // Cuts the whole double suffix: "door.fsm.json" gives "door".
            var stem = Path.GetFileName(file)[..^Suffix.Length];
            FsmDefinition definition;
            try
            {
                definition = FsmLoader.LoadFile(file, relative);
            }
            catch (ContentException e)
            {
                // A file that fails to load ends the search only if it is the one asked for; its
                // machine name is unknown here, so null is passed, which equals no name.
                if (Matches(name, stem, relative, null))
                {
                    error.WriteLine($"slashfall: --inspect: {e.Message}");
                    return ExitCodes.Failed;
                }

                continue;
            }

            known.Add($"\"{definition.Name}\" ({relative})");
            if (Matches(name, stem, relative, definition.Name))
            {
                output.Write(FsmDiagram.Write(definition, format));
                return ExitCodes.Ok;
            }
        }

        error.WriteLine(known.Count == 0
            ? $"slashfall: --inspect: no state machine named '{name}': there are no machine files in {folder}"
            : $"slashfall: --inspect: no state machine named '{name}'; known machines: {string.Join(", ", known)}");
        return ExitCodes.BadArguments;
    }

    private static bool Matches(string name, string stem, string relative, string? machineName) =>
        string.Equals(name, machineName, StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, stem, StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, relative, StringComparison.OrdinalIgnoreCase);
}
