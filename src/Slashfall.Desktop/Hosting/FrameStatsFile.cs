using System.Globalization;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// The per-frame main-thread times written by <c>--stats FILE</c>: one CSV line per frame, in
/// milliseconds, by part of the frame (input, fixed steps, update, routines, state machines, late
/// update, render, the rest of the scene's frame) and in all. Works headless and in replays alike.
/// A line is formatted into a reused buffer: writing allocates nothing per frame.
/// </summary>
internal sealed class FrameStatsFile : IDisposable
{
    public const string Header = "frame,input_ms,fixed_steps_ms,update_ms,routines_ms,state_machines_ms,late_update_ms,render_ms,other_ms,total_ms";

    private static readonly FramePhase[] Columns =
    [
        FramePhase.Input, FramePhase.FixedSteps, FramePhase.Update, FramePhase.Routines,
        FramePhase.StateMachines, FramePhase.LateUpdate, FramePhase.Render, FramePhase.Other,
    ];

    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[256];

    /// <summary>Creates (or replaces) the file, its folder too; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public FrameStatsFile(string path)
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(path, append: false) { AutoFlush = false };
        _writer.WriteLine(Header);
    }

    public FramePhaseClock Clock { get; } = new();

    /// <summary>Writes frame <paramref name="frame"/>'s line from <see cref="Clock"/>.</summary>
    public void Write(int frame)
    {
        var span = _line.AsSpan();
        var at = 0;
        frame.TryFormat(span, out var written, default, CultureInfo.InvariantCulture);
        at += written;
        foreach (var phase in Columns)
        {
            at += Number(span[at..], Clock.Milliseconds(phase));
        }

        at += Number(span[at..], Clock.TotalMilliseconds);
        _writer.WriteLine(span[..at]);
    }

    public void Dispose() => _writer.Dispose();

    private static int Number(Span<char> into, double milliseconds)
    {
        into[0] = ',';
        milliseconds.TryFormat(into[1..], out var written, "0.000", CultureInfo.InvariantCulture);
        return written + 1;
    }
}
