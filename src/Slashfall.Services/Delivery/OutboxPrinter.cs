using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Slashfall.Services.Delivery;

/// <summary>
/// The <c>events</c> command: prints the outbox newest first, one record a line
/// (time, service, event, parameters, session). With <c>--follow</c> it then keeps watching and
/// prints each new record as it arrives, until cancelled. <c>--limit N</c> caps the first listing;
/// <c>--data-dir PATH</c> reads another installation's outbox.
/// </summary>
public static class OutboxPrinter
{
    private const int DefaultLimit = 1000;
    private const string Usage = "usage: events [--follow] [--limit N] [--data-dir PATH]";
    private static readonly TimeSpan FollowPoll = TimeSpan.FromMilliseconds(500);

    /// <summary>The command as the executable runs it: to the console, with Ctrl+C ending <c>--follow</c>.</summary>
    public static int RunCommand(string[] args, string? dataDirectory)
    {
        using var cancel = new CancellationTokenSource();
        void Stop(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            cancel.Cancel();
        }

        Console.CancelKeyPress += Stop;
        try
        {
            return Run(args, dataDirectory, Console.Out, cancel.Token);
        }
        finally
        {
            Console.CancelKeyPress -= Stop;
        }
    }

    /// <summary>
    /// Runs the command; <paramref name="args"/> are the words after "events". Returns the exit code.
    /// A null <paramref name="dataDirectory"/> means there is no default folder: only --data-dir will do.
    /// </summary>
    public static int Run(string[] args, string? dataDirectory, TextWriter output, CancellationToken cancel = default)
    {
        var follow = false;
        var limit = DefaultLimit;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--follow" or "-f":
                    follow = true;
                    break;
                case "--data-dir" when i + 1 < args.Length && args[i + 1].Length > 0:
                    dataDirectory = args[i + 1];
                    i++;
                    break;
                case "--limit" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    limit = n;
                    i++;
                    break;
                case "--limit":
                    output.WriteLine(i + 1 < args.Length
                        ? $"events: --limit must be a whole number of at least 1 (got \"{args[i + 1]}\"); {Usage}"
                        : $"events: --limit needs a number; {Usage}");
                    return 2;
                case "--data-dir":
                    output.WriteLine($"events: --data-dir needs a folder; {Usage}");
                    return 2;
                default:
                    output.WriteLine($"events: unknown argument \"{args[i]}\"; {Usage}");
                    return 2;
            }
        }

        if (dataDirectory is null)
        {
            output.WriteLine($"events: {Slashfall.Engine.Storage.DataDirectory.NoDefaultProblem}");
            return 2;
        }

        var path = OutboxDatabase.PathIn(dataDirectory);
        if (!File.Exists(path) && !follow)
        {
            output.WriteLine($"no events yet ({path} does not exist)");
            return 0;
        }

        long lastSeen = 0;
        try
        {
            if (File.Exists(path))
            {
                using var connection = OutboxDatabase.Open(path);
                var newest = OutboxDatabase.ReadNewest(connection, limit);
                foreach (var record in newest)
                {
                    output.WriteLine(Format(record));
                }

                lastSeen = newest.Count > 0 ? newest[0].Sequence : 0;
                if (newest.Count == 0)
                {
                    output.WriteLine("the outbox is empty");
                }
            }

            output.Flush();
            while (follow && !cancel.IsCancellationRequested)
            {
                if (cancel.WaitHandle.WaitOne(FollowPoll) || !File.Exists(path))
                {
                    continue;
                }

                using var connection = OutboxDatabase.Open(path);
                foreach (var record in OutboxDatabase.ReadOldest(connection, limit, lastSeen))
                {
                    output.WriteLine(Format(record));
                    lastSeen = record.Sequence;
                }

                output.Flush();
            }
        }
        catch (Exception e) when (e is SqliteException or NotAnOutboxException)
        {
            output.WriteLine($"events: cannot read {path}: {e.Message}");
            return 1;
        }

        return 0;
    }

    public static string Format(OutboxRecord record) =>
        $"{record.Time}  {record.Service,-11} {record.Event,-22} {record.ParametersJson}  [{record.SessionId}]";
}
