using Slashfall.Desktop.Launch;

namespace Slashfall.Desktop.Scenes;

/// <summary>What a scene is built with: where content and stored data live, and the flags handed on to it.</summary>
internal sealed record SceneLaunch(string ContentDirectory, string DataDirectory, int? Level, string? TracePath)
{
    /// <summary>The "--dev" flags, with the menu on when the settings ask for it.</summary>
    public DeveloperOptions Dev { get; init; } = DeveloperOptions.None;
}
