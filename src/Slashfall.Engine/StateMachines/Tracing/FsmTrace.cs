using System.Buffers;
using System.Text.Json;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.StateMachines.Tracing;

/// <summary>
/// Writes the game flow as JSON lines, one per event sent or broadcast and one per state change:
/// <code>
/// {"frame":12,"kind":"event","sender":"Blade","target":"broadcast","event":"Enemy Sliced","data":{"object":"Enemy","position":[0,1,0],"int":0,"float":0,"text":"","bool":false}}
/// {"frame":12,"kind":"state","machine":"Game/Flow","from":"Play","to":"Score","event":"Enemy Sliced"}
/// </code>
/// A target is "broadcast" or "object/machine". Lines are flushed as written, so a crash keeps
/// everything up to it. Switch it on for a scene with <see cref="Attach(Scene, string)"/>.
/// </summary>
public sealed class FsmTrace : IDisposable
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _json;
    private readonly object _gate = new();

    public FsmTrace(Stream stream, bool ownsStream = false)
    {
        _stream = stream;
        _ownsStream = ownsStream;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = false });
    }

    /// <summary>Opens (and truncates) a trace file.</summary>
    public static FsmTrace Open(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        return new FsmTrace(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), ownsStream: true);
    }

    /// <summary>Traces <paramref name="scene"/>'s machines into a new file at <paramref name="path"/>; dispose it to close the file.</summary>
    public static FsmTrace Attach(Scene scene, string path)
    {
        var trace = Open(path);
        Attach(scene, trace);
        return trace;
    }

    /// <summary>Traces <paramref name="scene"/>'s machines into an existing trace (several scenes may share one).</summary>
    public static void Attach(Scene scene, FsmTrace trace) => FsmSystem.Of(scene).Trace = trace;

    /// <summary>Stops tracing <paramref name="scene"/>; the trace stays open.</summary>
    public static void Detach(Scene scene) => FsmSystem.Of(scene).Trace = null;

    /// <summary>One event: <paramref name="target"/> null means a broadcast.</summary>
    public void EventSent(int frame, object? sender, StateMachine? target, string eventName, FsmEventData data)
    {
        lock (_gate)
        {
            _json.WriteStartObject();
            _json.WriteNumber("frame", frame);
            _json.WriteString("kind", "event");
            WriteName("sender", sender);
            _json.WriteString("target", target is null ? "broadcast" : target.DisplayName);
            _json.WriteString("event", eventName);
            _json.WriteStartObject("data");
            WriteName("object", data.Object);
            _json.WriteStartArray("position");
            _json.WriteNumberValue(data.Position.X);
            _json.WriteNumberValue(data.Position.Y);
            _json.WriteNumberValue(data.Position.Z);
            _json.WriteEndArray();
            _json.WriteNumber("int", data.Int);
            _json.WriteNumber("float", data.Float);
            _json.WriteString("text", data.Text);
            _json.WriteBoolean("bool", data.Bool);
            _json.WriteEndObject();
            _json.WriteEndObject();
            EndLine();
        }
    }

    /// <summary>One state change; <paramref name="from"/> is null when the machine starts.</summary>
    public void StateChanged(int frame, StateMachine machine, string? from, string to, string? eventName)
    {
        lock (_gate)
        {
            _json.WriteStartObject();
            _json.WriteNumber("frame", frame);
            _json.WriteString("kind", "state");
            _json.WriteString("machine", machine.DisplayName);
            if (from is null)
            {
                _json.WriteNull("from");
            }
            else
            {
                _json.WriteString("from", from);
            }

            _json.WriteString("to", to);
            if (eventName is null)
            {
                _json.WriteNull("event");
            }
            else
            {
                _json.WriteString("event", eventName);
            }

            _json.WriteEndObject();
            EndLine();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _json.Dispose();
            if (_ownsStream)
            {
                _stream.Dispose();
            }
            else
            {
                _stream.Flush();
            }
        }
    }

    private void WriteName(string property, object? thing)
    {
        var name = thing switch
        {
            null => null,
            GameObject obj => obj.Name,
            StateMachine machine => machine.DisplayName,
            Component component => component.GameObject.Name,
            FsmAction action => action.Machine.DisplayName,
            string text => text,
            _ => thing.ToString(),
        };

        if (name is null)
        {
            _json.WriteNull(property);
        }
        else
        {
            _json.WriteString(property, name);
        }
    }

    private void EndLine()
    {
        _json.Flush();
        _stream.Write(_buffer.WrittenSpan);
        _stream.Write(NewLine);
        _stream.Flush();
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
    }
}
