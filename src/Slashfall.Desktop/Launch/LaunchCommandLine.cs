/*
 * Declares the flags for System.CommandLine, then turns a parsed command line into LaunchOptions.
 * Parse lets the library find syntax errors and answer help or version requests; only a clean
 * parse reaches Build, which checks the values and how flags combine. Build and its helpers
 * WholeNumber, OutputFile and NonEmpty share one list of problems and carry on after a bad value,
 * so the player sees the value errors of a run together. Options leave this class only when that
 * list is empty. Checking touches the file system just to ask what exists; no file or folder is
 * created here.
 */
using System.CommandLine;
using System.Globalization;
using Slashfall.Engine.StateMachines.Diagrams;

namespace Slashfall.Desktop.Launch;

/// <summary>The game's command line: its flags, their checks, and the <see cref="LaunchOptions"/> they give.</summary>
internal sealed class LaunchCommandLine
{
    private readonly Option<bool> _headless = new("--headless") { Description = "Run the frame loop without a window (no display needed)." };
    /// <summary>
    /// Numeric flags are declared as strings so that the library accepts any text and Build can
    /// word the error itself. A null value means the flag was not given.
    /// </summary>
    private readonly Option<string?> _frames = new("--frames") { Description = "Run this many frames, then exit.", HelpName = "N" };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save the last frame as a PNG file.", HelpName = "PATH" };
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for stored settings and the log.", HelpName = "DIR" };
    private readonly Option<string?> _scene = new("--scene") { Description = "The scene to load.", HelpName = "NAME" };
    private readonly Option<string?> _fixedDt = new("--fixed-dt") { Description = "Make every frame exactly this long (deterministic runs).", HelpName = "SECONDS" };
    private readonly Option<string?> _stats = new("--stats") { Description = "Write each frame's main-thread time by part (input, fixed steps, update, routines, state machines, late update, render) to a CSV file.", HelpName = "FILE" };
    private readonly Option<string?> _record = new("--record") { Description = "Write the session's input to a JSON-lines file.", HelpName = "FILE" };
    private readonly Option<string?> _replay = new("--replay") { Description = "Play back input recorded with --record instead of live input.", HelpName = "FILE" };
    private readonly Option<string?> _level = new("--level") { Description = "Play from this level number (1 is the first), instead of the saved one.", HelpName = "N" };
    private readonly Option<string?> _trace = new("--trace") { Description = "Write the state machines' trace to a file.", HelpName = "FILE" };
    private readonly Option<string?> _stateLog = new("--state-log") { Description = "Write a hash of every body's pose, one line per frame.", HelpName = "FILE" };
    private readonly Option<string?> _targets = new("--targets") { Description = "After the run, write where the cuttable bodies show on the screen.", HelpName = "FILE" };
    private readonly Option<string?> _verifyReplay = new("--verify-replay") { Description = "Play a recording twice headless and report the first frame that differs.", HelpName = "FILE" };
    private readonly Option<string?> _inspect = new("--inspect") { Description = "Print a state machine's states and transitions as a diagram, then exit.", HelpName = "NAME" };
    private readonly Option<string?> _inspectFormat = new("--inspect-format") { Description = "The diagram language of --inspect: dot (Graphviz, the default) or mermaid.", HelpName = "FORMAT" };
    private readonly Option<string?> _soundOut = new("--sound-out") { Description = "Write what the game's sound would play, mixed, to a WAV file instead of the sound device (works with --headless too).", HelpName = "FILE" };
    /// <summary>
    /// The array gathers repeated flags: "--dev menu --dev coins=50" arrives as two entries, which
    /// DeveloperOptions.Parse reads in order.
    /// </summary>
    private readonly Option<string[]> _dev = new("--dev") { Description = "Developer flag (repeatable): menu, reset, coins=N, ads=fill|nofill|normal, remote.KEY=VALUE.", HelpName = "FLAG" };
    private readonly RootCommand _root;

    /// <summary>
    /// The command line with its defaults. <paramref name="defaultDataDirectory"/> is null when there is
    /// no default data folder; then <paramref name="noDataDirectoryReason"/> says why, and only a run
    /// that needs it (no --data-dir, no --help) fails.
    /// </summary>
    public LaunchCommandLine(string defaultScene, string? defaultDataDirectory, string contentDirectory, string? noDataDirectoryReason = null)
    {
        DefaultScene = defaultScene;
        DefaultDataDirectory = defaultDataDirectory;
        NoDataDirectoryReason = noDataDirectoryReason;
        ContentDirectory = contentDirectory;
        // A new flag must be added to this list as well as to the fields, or the parser refuses it
        // as unrecognised.
        _root = new RootCommand("Slashfall: cut through everything with one stroke.")
        {
            _headless, _frames, _screenshot, _dataDir, _scene, _fixedDt, _record, _replay, _level, _trace, _dev, _stateLog, _targets, _verifyReplay, _inspect, _inspectFormat, _stats, _soundOut,
        };
        // The action does no work. It gives the root command an action object that Parse can
        // compare against to tell an ordinary run from a help or version request.
        _root.SetAction(static _ => ExitCodes.Ok);
    }

    public string DefaultScene { get; }

    /// <summary>
    /// Stands in when --data-dir is absent. Null is accepted here and becomes a problem only once
    /// Build finds no folder from either source.
    /// </summary>
    public string? DefaultDataDirectory { get; }

    public string? NoDataDirectoryReason { get; }

    /// <summary>
    /// No flag changes this; it passes straight into the options.
    /// </summary>
    public string ContentDirectory { get; }

    /// <summary>
    /// Reads <paramref name="args"/>. Gives options to run with, or an exit code when there is nothing
    /// to run: help was shown (0) or the command line is wrong (2, with the reasons written to <paramref name="error"/>).
    /// </summary>
    public LaunchOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var result = _root.Parse(args);
        var problems = result.Errors.Select(e => e.Message).ToList();
        // A parse that selected some other action than the root's own was a help or version
        // request. Errors are checked first, so a command line with errors is reported below and
        // not invoked.
        if (problems.Count == 0 && !ReferenceEquals(result.Action, _root.Action))
        {
            // --help or --version: let the library print it.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        LaunchOptions? options = null;
        // Skipped after syntax errors, since values from a broken parse would only add misleading
        // follow-up messages. Build adds to the same list, which is why the count is tested again
        // afterwards.
        if (problems.Count == 0)
        {
            options = Build(result, problems);
        }

        if (problems.Count > 0)
        {
            // One line per problem, so a script's log shows each one whole.
            foreach (var problem in problems)
            {
                // The library's messages may end in a full stop; trimming it lets the hint follow
                // the semicolon in a single sentence.
                error.WriteLine($"slashfall: {problem.TrimEnd('.')}; see --help for the flags.");
            }

            exitCode = ExitCodes.BadArguments;
            return null;
        }

        exitCode = ExitCodes.Ok;
        return options;
    }

    /// <summary>
    /// Returns an object even when it has added problems, with nulls or an empty data directory in
    /// place of bad values. The result may be used only if the list is still empty afterwards, as
    /// Parse ensures.
    /// </summary>
    private LaunchOptions Build(ParseResult result, List<string> problems)
    {
        var headless = result.GetValue(_headless);
        var frames = WholeNumber(result.GetValue(_frames), "--frames", "a number of frames", problems);
        // The pattern is false for null, so an absent flag passes and text that WholeNumber has
        // already reported gets no second message.
        if (frames is < 1)
        {
            problems.Add($"--frames must be at least 1 (got {frames})");
        }

        var level = WholeNumber(result.GetValue(_level), "--level", "a level number", problems);
        if (level is < 0)
        {
            problems.Add($"--level must not be negative (got {level}): levels are numbered from 1");
        }
        else if (level is 0)
        {
            problems.Add("--level must be at least 1 (got 0): levels are numbered from 1");
        }

        float? fixedDt = null;
        if (result.GetValue(_fixedDt) is { } dtText)
        {
            // The invariant culture makes the decimal point work under any system language, so
            // "0.02" is read and "0,02" is refused. The finite test is needed because "NaN" parses
            // and would slip past both comparisons. The accepted range excludes 0 and includes 1.
            if (!float.TryParse(dtText, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !float.IsFinite(dt) || dt <= 0f || dt > 1f)
            {
                problems.Add($"--fixed-dt must be a number of seconds above 0 and at most 1, like 0.0166667 (got '{dtText}')");
            }
            else
            {
                fixedDt = dt;
            }
        }

        var screenshot = NonEmpty(result.GetValue(_screenshot), "--screenshot", problems);
        // NonEmpty has already turned a blank path into null, so this conflict is raised only for
        // a real path.
        if (screenshot is not null && headless)
        {
            problems.Add("--screenshot needs the window: nothing is drawn with --headless");
        }

        var record = OutputFile(result.GetValue(_record), "--record", problems);
        var replay = NonEmpty(result.GetValue(_replay), "--replay", problems);
        if (record is not null && replay is not null)
        {
            problems.Add("--record and --replay cannot be used together");
        }

        // Input files are checked before the run starts, so a mistyped name is reported with the
        // other problems and not in the middle of start-up.
        if (replay is not null && !File.Exists(replay))
        {
            problems.Add($"--replay: no such file '{replay}'");
        }

        var trace = OutputFile(result.GetValue(_trace), "--trace", problems);
        var stateLog = OutputFile(result.GetValue(_stateLog), "--state-log", problems);
        var targets = OutputFile(result.GetValue(_targets), "--targets", problems);
        var stats = OutputFile(result.GetValue(_stats), "--stats", problems);
        var soundOut = OutputFile(result.GetValue(_soundOut), "--sound-out", problems);
        var verify = NonEmpty(result.GetValue(_verifyReplay), "--verify-replay", problems);
        if (verify is not null && !File.Exists(verify))
        {
            problems.Add($"--verify-replay: no such file '{verify}'");
        }
        // A blank --data-dir also falls back to the default here, but NonEmpty has recorded a
        // problem by then, so the run is refused and does not quietly use the default folder.
        var dataDirectory = NonEmpty(result.GetValue(_dataDir), "--data-dir", problems) ?? DefaultDataDirectory;
        if (dataDirectory is null)
        {
            problems.Add(NoDataDirectoryReason ?? "no data folder: pass --data-dir");
        }

        var inspect = NonEmpty(result.GetValue(_inspect), "--inspect", problems);
        var format = DiagramFormat.Dot;
        if (result.GetValue(_inspectFormat) is { } formatText)
        {
            // Giving a format without a machine to inspect is an error, not ignored. When neither
            // flag is given, the format stays Dot and InspectName is null.
            if (inspect is null)
            {
                problems.Add("--inspect-format goes with --inspect NAME");
            }
            else if (!Enum.TryParse(formatText, ignoreCase: true, out format) || !Enum.IsDefined(format))
            {
                // Enum.TryParse also accepts bare numbers, so "99" would parse to a value with no
                // name; the IsDefined test sends it here. Case does not matter: "Mermaid" is
                // accepted.
                problems.Add($"--inspect-format must be dot or mermaid (got '{formatText}')");
            }
        }

        // Checking is not over at this point: the initializer still reads --scene and the --dev
        // flags, and both can add problems. The empty string for a missing data directory only
        // satisfies the property, as that case has already been recorded.
        return new LaunchOptions
        {
            InspectName = inspect,
            InspectFormat = format,
            Headless = headless,
            Frames = frames,
            ScreenshotPath = screenshot is null ? null : Path.GetFullPath(screenshot),
            DataDirectory = dataDirectory is null ? string.Empty : Path.GetFullPath(dataDirectory),
            ContentDirectory = ContentDirectory,
            SceneName = NonEmpty(result.GetValue(_scene), "--scene", problems) ?? DefaultScene,
            FixedDeltaTime = fixedDt,
            RecordPath = record is null ? null : Path.GetFullPath(record),
            ReplayPath = replay is null ? null : Path.GetFullPath(replay),
            Level = level,
            Dev = DeveloperOptions.Parse(result.GetValue(_dev) ?? [], problems),
            TracePath = trace,
            StateLogPath = stateLog is null ? null : Path.GetFullPath(stateLog),
            TargetsPath = targets is null ? null : Path.GetFullPath(targets),
            StatsPath = stats is null ? null : Path.GetFullPath(stats),
            SoundOutPath = soundOut is null ? null : Path.GetFullPath(soundOut),
            VerifyReplayPath = verify is null ? null : Path.GetFullPath(verify),
        };
    }

    /// <summary>A flag's whole-number value in words the player can act on (the parser's own message names .NET types).</summary>
    private static int? WholeNumber(string? text, string flag, string what, List<string> problems)
    {
        // Null comes back both for an absent flag and for unreadable text; only the second leaves
        // an entry in the problems.
        if (text is null)
        {
            return null;
        }

        // The sign is allowed so that a negative number parses and the caller can give its range
        // message: "-5" for --frames yields "must be at least 1 (got -5)". Text such as "1.5",
        // "1,000" or "3000000000", which overflows an int, ends in the message below.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        problems.Add($"{flag} must be {what}, a whole number like 600 (got '{text}')");
        return null;
    }

    /// <summary>A file the run writes (its folder is made when needed): it must not name a folder.</summary>
    private static string? OutputFile(string? value, string flag, List<string> problems)
    {
        var path = NonEmpty(value, flag, problems);
        if (path is null)
        {
            return null;
        }

        // Caught now because opening a folder for writing would fail only once the run was under
        // way. An existing file or a missing parent folder is no problem here.
        if (Directory.Exists(path))
        {
            problems.Add($"{flag}: '{path}' is a folder; give the path of a file to write");
            return null;
        }

        return path;
    }

    private static string? NonEmpty(string? value, string flag, List<string> problems)
    {
        // Null means the flag was not given and passes through silently. Blank text, as from an
        // empty shell variable in quotes, is reported, so that it is not mistaken for an absent
        // flag. Other values are returned untrimmed.
        if (value is not null && string.IsNullOrWhiteSpace(value))
        {
            problems.Add($"{flag} needs a value");
            return null;
        }

        return value;
    }
}
