using System.IO.MemoryMappedFiles;
using System.Text.Json;

namespace Slashfall.Services.Delivery;

/// <summary>
/// A ring of records in a memory-mapped file beside the outbox. <see cref="Outbox.Add"/> copies each
/// record into it before returning: the page belongs to the file, not to the process, so the record
/// outlives the process being killed the moment the copy is done, with no system call and no wait for
/// the writer thread to wake. The writer releases records once they are in the database; at the next
/// start whatever was not released is read back and moved in.
/// </summary>
/// <remarks>
/// Layout: a 64-byte header (magic, then the release cursor: ring offset and sequence number of the
/// first record not yet in the database), then the ring. A record is an 8-byte head (payload length,
/// sequence number) and its payload, one JSON line as the start-up journal writes it, padded to 8
/// bytes. The head is stored after the payload, in one 8-byte store, so a record cut short by a kill
/// is never read back; a stale head from an earlier lap has an older sequence number and ends the read.
/// A length of -1 marks the end of a lap. Only one process at a time maps the file (it is locked).
/// </remarks>
internal sealed class MappedJournal : IDisposable
{
    public const string Suffix = "-mapped";

    private const long Magic = 0x31304C4E52464C53; // "SLFRNL01"
    private const int HeaderSize = 64;
    private const int CursorAt = 8;
    private const int RecordHead = 8;
    private const int EndOfLap = -1;

    private readonly FileStream _file;
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private readonly long _capacity;
    private readonly MemoryStream _line = new(1024);
    private readonly Utf8JsonWriter _json;
    private long _head;
    private uint _nextSequence = 1;
    private bool _wipe;
    private long _released;

    private MappedJournal(FileStream file, MemoryMappedFile map, MemoryMappedViewAccessor view, long capacity)
    {
        _file = file;
        _map = map;
        _view = view;
        _capacity = capacity;
        _json = new Utf8JsonWriter(_line);
    }

    /// <summary>Bytes in the ring: at about 200 bytes a record, ten thousand records waiting for a stalled writer.</summary>
    public const long DefaultCapacity = 2 * 1024 * 1024;

    public static string PathFor(string outboxPath) => outboxPath + Suffix;

    /// <summary>
    /// Maps the ring beside <paramref name="outboxPath"/> and reads back what a killed run left in it
    /// (<paramref name="leftOver"/>), without clearing it: call <see cref="Restart"/> once those
    /// records are safe elsewhere. Null when the file cannot be mapped or another process holds it.
    /// </summary>
    public static MappedJournal? TryOpen(string outboxPath, out List<OutboxRecordDraft> leftOver, long capacity = DefaultCapacity)
    {
        leftOver = [];
        FileStream? file = null;
        try
        {
            file = OpenLocked(PathFor(outboxPath));
            var size = HeaderSize + capacity;
            var ours = file.Length == size && ReadMagic(file) == Magic;
            if (!ours)
            {
                // Written out in full, not just sized: a page of a sparse file that the disk has no room
                // for would kill the process at its first touch through the map (SIGBUS), where a write
                // here fails with an IOException, and the outbox does without a ring.
                WriteZeros(file, size);
            }

            var map = MemoryMappedFile.CreateFromFile(file, null, size, MemoryMappedFileAccess.ReadWrite, HandleInheritability.None, leaveOpen: true);
            var view = map.CreateViewAccessor(0, size, MemoryMappedFileAccess.ReadWrite);
            var journal = new MappedJournal(file, map, view, capacity);
            if (ours)
            {
                journal.ReadBack(leftOver);
            }

            return journal;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            return null;
        }
    }

    private static long ReadMagic(FileStream file)
    {
        Span<byte> magic = stackalloc byte[8];
        file.Position = 0;
        file.ReadExactly(magic);
        return BitConverter.ToInt64(magic);
    }

    private static void WriteZeros(FileStream file, long size)
    {
        file.SetLength(0);
        var zeros = new byte[64 * 1024];
        for (long at = 0; at < size; at += zeros.Length)
        {
            file.Write(zeros, 0, (int)Math.Min(zeros.Length, size - at));
        }

        file.Flush();
    }

    /// <summary>
    /// Opens the file locked (FileShare.None): a second game on the same folder does without a ring.
    /// A process just killed can keep its lock for a few milliseconds after it is gone (the kernel
    /// lets go of the file when its mapping is torn down), so a held lock is tried again for a moment.
    /// </summary>
    private static FileStream OpenLocked(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < LockAttempts && File.Exists(path))
            {
                Thread.Sleep(LockPause);
            }
        }
    }

    private const int LockAttempts = 50;
    private static readonly TimeSpan LockPause = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Empties the ring: numbering goes on past every number the file holds, so what an earlier run
    /// left there reads as stale and needs no wiping. Every page is touched now, so no record waits on
    /// a first-touch fault later. Nothing here waits for the disk.
    /// </summary>
    public void Restart()
    {
        if (_wipe)
        {
            var zeros = new byte[64 * 1024];
            for (long at = HeaderSize; at < HeaderSize + _capacity; at += zeros.Length)
            {
                _view.WriteArray(at, zeros, 0, (int)Math.Min(zeros.Length, HeaderSize + _capacity - at));
            }

            _wipe = false;
        }
        else
        {
            for (long at = HeaderSize; at < HeaderSize + _capacity; at += PageSize)
            {
                _view.Write(at, _view.ReadInt64(at));
            }
        }

        _head = 0;
        Volatile.Write(ref _released, 0);
        _view.Write(CursorAt, Cursor(0, _nextSequence));
        _view.Write(0, Magic);
    }

    private const int PageSize = 4096;

    /// <summary>
    /// Copies <paramref name="record"/> into the ring; false when the ring is full (the writer is far
    /// behind) or the record is too big for it. Not thread-safe: the outbox calls it under its lock.
    /// <paramref name="end"/> and <paramref name="nextSequence"/> are what <see cref="Release"/> takes once it is in the database.
    /// </summary>
    public bool TryWrite(in OutboxRecordDraft record, out long end, out uint nextSequence)
    {
        _line.SetLength(0);
        _json.Reset();
        StartupJournal.Write(_json, record);
        _json.Flush();
        var length = (int)_line.Length;
        var size = RecordHead + Align(length);
        var offset = _head % _capacity;
        var pad = offset + size > _capacity ? _capacity - offset : 0;
        if (size > _capacity || _head + pad + size - Volatile.Read(ref _released) > _capacity)
        {
            end = 0;
            nextSequence = 0;
            return false;
        }

        if (pad > 0)
        {
            if (pad >= RecordHead)
            {
                _view.Write(HeaderSize + offset, Head(EndOfLap, _nextSequence));
            }

            _head += pad;
            offset = 0;
        }

        // Payload first, head last: a record is there whole or not at all.
        _view.WriteArray(HeaderSize + offset + RecordHead, _line.GetBuffer(), 0, length);
        Interlocked.MemoryBarrier();
        _view.Write(HeaderSize + offset, Head(length, _nextSequence));
        _head += size;
        _nextSequence++;
        end = _head;
        nextSequence = _nextSequence;
        return true;
    }

    /// <summary>
    /// Runs <paramref name="sample"/> through the whole write path, so the first real record finds it
    /// compiled, and leaves nothing a next start reads back: the release cursor moves past the sample
    /// before the sample is written, so a kill at any point of this (the game being closed while it
    /// starts) cannot turn it into an event the game never logged. Call it right after <see cref="Restart"/>.
    /// </summary>
    public void WarmUp(in OutboxRecordDraft sample)
    {
        if (_head != 0)
        {
            return;
        }

        _line.SetLength(0);
        _json.Reset();
        StartupJournal.Write(_json, sample);
        _json.Flush();
        var size = RecordHead + Align(_line.Length);
        if (size > _capacity)
        {
            return;
        }

        Release(size, _nextSequence + 1);
        TryWrite(sample, out _, out _);
    }

    /// <summary>Every record up to <paramref name="end"/> is in the database (or the start-up journal): the ring may reuse its space.</summary>
    public void Release(long end, uint nextSequence)
    {
        _view.Write(CursorAt, Cursor(end % _capacity, nextSequence));
        Volatile.Write(ref _released, end);
    }

    private void ReadBack(List<OutboxRecordDraft> records)
    {
        var cursor = _view.ReadInt64(CursorAt);
        var offset = cursor >>> 32;
        var sequence = (uint)cursor;
        // Fewer records than the ring has room for were written after the cursor's: numbering on past
        // them leaves every head in the file older than the next record (rarely, it wraps: wipe then).
        var past = (long)sequence + (_capacity / (RecordHead * 2)) + 2;
        if (past < int.MaxValue)
        {
            _nextSequence = (uint)past;
        }
        else
        {
            _wipe = true;
        }

        if (offset % RecordHead != 0)
        {
            return;
        }

        var payload = new byte[1024];
        for (long read = 0; read <= _capacity && offset <= _capacity;)
        {
            if (offset + RecordHead > _capacity)
            {
                read += _capacity - offset;
                offset = 0;
                continue;
            }

            var head = _view.ReadInt64(HeaderSize + offset);
            var length = (int)(head >> 32);
            if ((uint)head != sequence)
            {
                return;
            }

            if (length == EndOfLap)
            {
                read += _capacity - offset;
                offset = 0;
                continue;
            }

            var size = RecordHead + Align(length);
            if (length <= 0 || offset + size > _capacity)
            {
                return;
            }

            if (length > payload.Length)
            {
                payload = new byte[length];
            }

            _view.ReadArray(HeaderSize + offset + RecordHead, payload, 0, length);
            if (!StartupJournal.TryParse(payload.AsSpan(0, length), out var record))
            {
                return;
            }

            // A warm-up sample an earlier build left unreleased when killed while starting: not an event.
            if (record.Service != OutboxRecordDraft.WarmUpService)
            {
                records.Add(record);
            }

            offset += size;
            read += size;
            sequence++;
        }
    }

    private static long Align(long length) => (length + 7) & ~7L;

    private static long Head(int length, uint sequence) => ((long)length << 32) | sequence;

    private static long Cursor(long offset, uint sequence) => (offset << 32) | sequence;

    public void Dispose()
    {
        _json.Dispose();
        _line.Dispose();
        _view.Dispose();
        _map.Dispose();
        _file.Dispose();
    }
}
