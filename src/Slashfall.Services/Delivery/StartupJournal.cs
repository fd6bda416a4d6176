using System.Text;
using System.Text.Json;

namespace Slashfall.Services.Delivery;

/// <summary>
/// Where the outbox writer puts records while the database is still opening (the first open of a
/// run costs tens of milliseconds, too long for the first burst of events to wait unprotected).
/// One JSON line per record, appended with a plain file write, which survives the process being
/// killed exactly as a committed SQLite transaction does. Once the database is open the writer
/// moves the lines into it (ids make a repeated move harmless) and empties the file.
/// </summary>
internal sealed class StartupJournal : IDisposable
{
    public const string Suffix = "-startup";

    private readonly FileStream _stream;
    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _json;

    private StartupJournal(FileStream stream)
    {
        _stream = stream;
        _json = new Utf8JsonWriter(_buffer);
    }

    public static string PathFor(string outboxPath) => outboxPath + Suffix;

    /// <summary>The journal beside <paramref name="outboxPath"/>, or null when it cannot be written (then the writer does without).</summary>
    public static StartupJournal? TryOpen(string outboxPath)
    {
        try
        {
            return new StartupJournal(new FileStream(PathFor(outboxPath), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Formats <paramref name="sample"/> without writing it, so the first real append finds its code compiled.</summary>
    public void WarmUp(in OutboxRecordDraft sample)
    {
        Format([sample]);
        _buffer.SetLength(0);
    }

    /// <summary>Appends the records in one write; they are safe from a crash of the process when this returns.</summary>
    public void Append(IReadOnlyList<OutboxRecordDraft> records)
    {
        Format(records);
        _stream.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
        _stream.Flush();
    }

    private void Format(IReadOnlyList<OutboxRecordDraft> records)
    {
        _buffer.SetLength(0);
        foreach (var record in records)
        {
            _json.Reset();
            Write(_json, record);
            _json.Flush();
            _buffer.WriteByte((byte)'\n');
        }
    }

    /// <summary>Writes <paramref name="record"/> as one JSON object (the journal's line, and the mapped journal's payload).</summary>
    public static void Write(Utf8JsonWriter json, in OutboxRecordDraft record)
    {
        json.WriteStartObject();
        json.WriteString("id", record.Id);
        json.WriteString("service", record.Service);
        json.WriteString("event", record.Event);
        json.WriteString("parameters", record.ParametersJson);
        json.WriteString("time", record.Time);
        json.WriteString("session", record.SessionId);
        json.WriteEndObject();
    }

    /// <summary>Reads one record written by <see cref="Write"/>; false for anything else (a line cut short by a crash).</summary>
    public static bool TryParse(ReadOnlySpan<byte> line, out OutboxRecordDraft record)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            record = new OutboxRecordDraft(
                root.GetProperty("id").GetString()!,
                root.GetProperty("service").GetString()!,
                root.GetProperty("event").GetString()!,
                root.GetProperty("parameters").GetString()!,
                root.GetProperty("time").GetString()!,
                root.GetProperty("session").GetString()!);
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            record = default;
            return false;
        }
    }

    /// <summary>Every whole record in the journal beside <paramref name="outboxPath"/>; a line cut short by a crash is skipped.</summary>
    public static List<OutboxRecordDraft> ReadAll(string outboxPath)
    {
        var records = new List<OutboxRecordDraft>();
        string text;
        try
        {
            text = File.ReadAllText(PathFor(outboxPath), Encoding.UTF8);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return records;
        }

        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // A line cut short by a crash mid-write is nothing that was acknowledged as written.
            if (TryParse(Encoding.UTF8.GetBytes(line), out var record))
            {
                records.Add(record);
            }
        }

        return records;
    }

    /// <summary>Removes the journal beside <paramref name="outboxPath"/> once its records are in the database.</summary>
    public static void Delete(string outboxPath)
    {
        try
        {
            File.Delete(PathFor(outboxPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next run, which moves the same records again and the ids drop the repeats.
        }
    }

    public void Dispose()
    {
        _json.Dispose();
        _buffer.Dispose();
        _stream.Dispose();
    }
}

/// <summary>A record on its way into the outbox, with the id and time it keeps there.</summary>
internal readonly record struct OutboxRecordDraft(string Id, string Service, string Event, string ParametersJson, string Time, string SessionId)
{
    /// <summary>Service of the samples the outbox runs through its paths at start to warm them; never an event of the game.</summary>
    public const string WarmUpService = "warm-up";
}
