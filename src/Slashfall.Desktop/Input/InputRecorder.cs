/*
 * Streams each frame's raw input to a file as one JSON object per line, in the form InputReplay
 * reads back. One JSON writer is reused over one file stream, and both stay open until Dispose.
 * Fields at their resting value are mostly left out, since the replay fills in the same defaults.
 */
using System.Text.Json;
using Slashfall.Engine;

namespace Slashfall.Desktop.Input;

/// <summary>
/// Writes a session's input as JSON lines (see <see cref="RecordedFrame"/>), one per frame, handed
/// to the system after every line so that a crash keeps the input up to the crash.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    /// <summary>
    /// Indexed by the key's numeric value, which holds only while Key counts up from 0 without gaps
    /// or duplicates.
    /// </summary>
    private static readonly string[] KeyNames = Enum.GetNames<Key>();
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    private readonly FileStream _stream;
    private readonly Utf8JsonWriter _writer;

    public InputRecorder(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new Utf8JsonWriter(_stream);
    }

    /// <summary>
    /// Frame numbers must rise from 1 between calls: InputReplay refuses a recording where they do
    /// not.
    /// </summary>
    public void Write(int frame, float deltaTime, int width, int height, RawInput input)
    {
        // A JSON writer accepts one top-level value, so it is reset before each line's object.
        _writer.Reset(_stream);
        _writer.WriteStartObject();
        _writer.WriteNumber("frame", frame);
        _writer.WriteNumber("dt", deltaTime);
        _writer.WriteNumber("width", width);
        _writer.WriteNumber("height", height);
        _writer.WriteNumber("x", input.Pointer.X);
        _writer.WriteNumber("y", input.Pointer.Y);
        _writer.WriteNumber("buttons", input.Buttons);
        if (!input.Focused)
        {
            _writer.WriteBoolean("focused", false);
        }

        if (input.Pressed != 0)
        {
            _writer.WriteNumber("pressed", input.Pressed);
        }

        if (input.Released != 0)
        {
            _writer.WriteNumber("released", input.Released);
        }

        WriteKeys("keys", input.Keys);
        if (input.KeysPressed.Count > 0)
        {
            WriteKeys("keysPressed", input.KeysPressed);
        }

        if (input.Touches.Count > 0)
        {
            _writer.WriteStartArray("touches");
            foreach (var touch in input.Touches)
            {
                _writer.WriteStartObject();
                _writer.WriteNumber("id", touch.Id);
                _writer.WriteNumber("x", touch.Position.X);
                _writer.WriteNumber("y", touch.Position.Y);
                _writer.WriteEndObject();
            }

            _writer.WriteEndArray();
        }

        _writer.WriteEndObject();
        // The writer buffers its output: without this flush first, the newline would reach the
        // stream ahead of the object it ends.
        _writer.Flush();
        _stream.Write(NewLine);
        _stream.Flush();
    }

    private void WriteKeys(string name, List<Key> keys)
    {
        _writer.WriteStartArray(name);
        foreach (var key in keys)
        {
            _writer.WriteStringValue(KeyNames[(int)key]);
        }

        _writer.WriteEndArray();
    }

    public void Dispose()
    {
        // The writer goes first, as disposing it flushes what it still holds into the stream.
        _writer.Dispose();
        _stream.Dispose();
    }
}
