namespace Slashfall.Desktop.Launch;

/// <summary>How this run of the game was asked to go, from the command line.</summary>
internal sealed record LaunchOptions
{
    /// <summary>Run the frame loop with no window and no graphics call at all.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame drawn as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder for the player's stored data and the log.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Folder the scenes, textures and other content are read from.</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Name of the scene to load.</summary>
    public required string SceneName { get; init; }

    /// <summary>Every frame lasts exactly this long (deterministic runs); null uses the real frame time.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Write every frame's input here as JSON lines.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Write each frame's main-thread time by part to this CSV file.</summary>
    public string? StatsPath { get; init; }

    /// <summary>Write the mixed sound to this WAV file instead of playing it on the sound device.</summary>
    public string? SoundOutPath { get; init; }

    /// <summary>Play the input recorded in this file instead of live input.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Level to start at, handed on to the scene.</summary>
    public int? Level { get; init; }

    /// <summary>Print this state machine's diagram instead of playing.</summary>
    public string? InspectName { get; init; }

    /// <summary>The diagram language of <see cref="InspectName"/>.</summary>
    public Slashfall.Engine.StateMachines.Diagrams.DiagramFormat InspectFormat { get; init; }

    /// <summary>The "--dev" flags: the developer menu and what it forces, for tests.</summary>
    public DeveloperOptions Dev { get; init; } = DeveloperOptions.None;

    /// <summary>Where the state machines' trace goes, handed on to the scene.</summary>
    public string? TracePath { get; init; }

    /// <summary>Write one line per frame with a hash of every rigid body's pose here.</summary>
    public string? StateLogPath { get; init; }

    /// <summary>After the run, write the screen points of the cuttable bodies here.</summary>
    public string? TargetsPath { get; init; }

    /// <summary>Play this recording twice headless and report the first frame where the runs differ.</summary>
    public string? VerifyReplayPath { get; init; }
}
