using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Slashfall.Engine.Content;
using Slashfall.Engine;

namespace Slashfall.Desktop.Input;

/// <summary>
/// Plays back a recording made by <see cref="InputRecorder"/>. The whole file is read and checked up
/// front, so a bad line stops the game before the first frame with a <see cref="ContentException"/>
/// naming the file, the line (and the touch's JSON path) and what is wrong. Frame numbers must rise; a frame the
/// file skips gets the previous pointer position and nothing pressed. Playback ends after the last line.
/// </summary>
internal sealed class InputReplay
{
    /// <summary>The largest window side a recording may ask for, in pixels.</summary>
    private const int MaxWindowSide = 16384;

    private readonly List<RecordedFrame> _frames;
    private int _next;
    private RecordedFrame? _last;

    private InputReplay(List<RecordedFrame> frames) => _frames = frames;

    /// <summary>Frames the recording covers (the last line's frame number).</summary>
    public int Length => _frames.Count == 0 ? 0 : _frames[^1].Frame;

    public static InputReplay Load(string path)
    {
        var name = Path.GetFileName(path);
        var frames = new List<RecordedFrame>();
        var lineNumber = 0;
        foreach (var line in File.ReadLines(path))
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            var where = new Where(name, $"line {lineNumber}");
            var frame = ParseLine(line, where);
            if (frames.Count > 0 && frame.Frame <= frames[^1].Frame)
            {
                throw where.Fail($"frame {frame.Frame} does not come after frame {frames[^1].Frame}");
            }

            frames.Add(frame);
        }

        return new InputReplay(frames);
    }

    /// <summary>
    /// The input for frame <paramref name="frame"/> (1 for the first) copied into <paramref name="target"/>,
    /// with the frame's recorded length and screen size; false once the recording is over.
    /// </summary>
    public bool TryRead(int frame, RawInput target, out float deltaTime, out int width, out int height)
    {
        target.Clear();
        while (_next < _frames.Count && _frames[_next].Frame < frame)
        {
            _next++;
        }

        if (_next >= _frames.Count)
        {
            deltaTime = 0f;
            width = height = 0;
            return false;
        }

        var record = _frames[_next];
        if (record.Frame == frame)
        {
            _last = record;
            _next++;
            target.Pointer = record.Input.Pointer;
            target.Buttons = record.Input.Buttons;
            target.Focused = record.Input.Focused;
            target.Pressed = record.Input.Pressed;
            target.Released = record.Input.Released;
            target.Keys.AddRange(record.Input.Keys);
            target.KeysPressed.AddRange(record.Input.KeysPressed);
            target.Touches.AddRange(record.Input.Touches);
        }
        else if (_last is not null)
        {
            target.Pointer = _last.Input.Pointer;
        }

        var source = record.Frame == frame ? record : _last ?? record;
        deltaTime = source.DeltaTime;
        width = source.Width;
        height = source.Height;
        return true;
    }

    private static RecordedFrame ParseLine(string line, Where where)
    {
        JsonElement root;
        try
        {
            // Parsed as every content file is, so a key written twice is refused here too.
            root = JsonText.Parse(line, where.File);
        }
        catch (ContentException e)
        {
            // The line is the whole text the parser saw: its "line 1" is the line named already.
            var at = e.Error.Location.StartsWith("line 1, ", StringComparison.Ordinal) ? e.Error.Location["line 1, ".Length..] : e.Error.Location;
            throw where.Fail($"not a JSON object ({at}: {e.Error.Message})");
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw where.Fail($"expected a JSON object, found {root.ValueKind}");
        }

        var frame = new RecordedFrame
        {
            Frame = Int(root, "frame", where, required: true, min: 1),
            // Time runs forward; a window's first frame may take 0 s and a stall many, but not a minute.
            DeltaTime = Float(root, "dt", where, fallback: 1f / 60f, min: 0f, max: 60f),
            Width = Int(root, "width", where, required: false, min: 1, fallback: 540, max: MaxWindowSide),
            Height = Int(root, "height", where, required: false, min: 1, fallback: 960, max: MaxWindowSide),
        };
        frame.Input.Pointer = new Vector2(Float(root, "x", where, 0f), Float(root, "y", where, 0f));
        frame.Input.Buttons = Int(root, "buttons", where, required: false, min: 0);
        if (root.TryGetProperty("focused", out var focused))
        {
            frame.Input.Focused = focused.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw where.Fail($"'focused' must be true or false"),
            };
        }

        frame.Input.Pressed = Int(root, "pressed", where, required: false, min: 0);
        frame.Input.Released = Int(root, "released", where, required: false, min: 0);
        ReadKeys(root, "keys", where, frame.Input.Keys);
        ReadKeys(root, "keysPressed", where, frame.Input.KeysPressed);

        if (root.TryGetProperty("touches", out var touches))
        {
            if (touches.ValueKind != JsonValueKind.Array)
            {
                throw where.Fail($"'touches' must be a list of {{id, x, y}}");
            }

            var i = 0;
            foreach (var touch in touches.EnumerateArray())
            {
                var at = where.Touch(i++);
                if (touch.ValueKind != JsonValueKind.Object)
                {
                    throw at.Fail($"each touch must be an object {{id, x, y}}");
                }

                frame.Input.Touches.Add(new RawTouch(
                    Int(touch, "id", at, required: true, min: 0),
                    new Vector2(Float(touch, "x", at, 0f), Float(touch, "y", at, 0f))));
            }
        }

        return frame;
    }

    private static void ReadKeys(JsonElement root, string name, Where where, List<Key> into)
    {
        if (!root.TryGetProperty(name, out var keys))
        {
            return;
        }

        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw where.Fail($"'{name}' must be a list of key names");
        }

        foreach (var key in keys.EnumerateArray())
        {
            var text = key.ValueKind == JsonValueKind.String ? key.GetString() : null;
            if (text is null || !Enum.TryParse<Key>(text, ignoreCase: false, out var parsed) || parsed is Key.None or Key.Count || int.TryParse(text, CultureInfo.InvariantCulture, out _))
            {
                throw where.Fail($"unknown key {JsonText.Describe(key)}");
            }

            into.Add(parsed);
        }
    }

    private static int Int(JsonElement obj, string name, Where where, bool required, int min, int fallback = 0, int max = int.MaxValue)
    {
        if (!obj.TryGetProperty(name, out var value))
        {
            return required ? throw where.Fail($"'{name}' is missing") : fallback;
        }

        if (!NumberRule.TryGetInt32(value, out var number) || number < min || number > max)
        {
            var range = max == int.MaxValue ? $"of at least {min}" : $"from {min} to {max}";
            throw where.Fail($"'{name}' must be a whole number {range}, found {JsonText.Describe(value)}");
        }

        return number;
    }

    private static float Float(JsonElement obj, string name, Where where, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!obj.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (!NumberRule.TryGetFloat(value, out var number) || number < min || number > max)
        {
            var range = value.ValueKind != JsonValueKind.Number ? "a number"
                : min == float.MinValue && max == float.MaxValue ? NumberRule.ExpectedFloat
                : $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
            throw where.Fail($"'{name}' must be {range}, found {JsonText.Describe(value)}");
        }

        return number;
    }

    /// <summary>A place in the recording: the file and its line, with the touch's JSON path inside the line.</summary>
    private readonly record struct Where(string File, string Location)
    {
        public Where Touch(int index) => this with { Location = $"{Location}, {JsonText.Index(JsonText.Property(JsonText.Root, "touches"), index)}" };

        public ContentException Fail(string problem) => new(new ContentError(File, Location, problem));
    }
}
