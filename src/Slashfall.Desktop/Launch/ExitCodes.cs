namespace Slashfall.Desktop.Launch;

/// <summary>What the process returns.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game failed while running.</summary>
    public const int Failed = 1;

    /// <summary>The command line or a file it names is wrong.</summary>
    public const int BadArguments = 2;

    /// <summary>A window was asked for but there is no display to open it on.</summary>
    public const int NoDisplay = 3;
}
