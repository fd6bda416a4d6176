/*
 * Checks that a session written by InputRecorder comes back the same through InputReplay, and that
 * hand-written recordings with gaps or faults are treated by fixed rules. Each test puts a file
 * with one JSON object per line in a temporary folder, loads it with InputReplay.Load, then asks
 * for frames by number through TryRead. TryRead fills a RawInput that the caller owns, so the
 * tests reuse one instance to show that nothing pressed in an earlier frame stays behind. Faults
 * in a recording come out of Load as a ContentException, before a frame is asked for.
 */
using System.Numerics;
using Slashfall.Desktop.Input;
using Slashfall.Engine;
using Slashfall.Engine.Content;

namespace Slashfall.Desktop.Tests.Input;

public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and the fixed file names used below cannot collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string WriteLines(params string[] lines)
    {
        var path = Path.Combine(_folder, "session.jsonl");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void Recording_PlaysBackFrameByFrameWithTimesAndScreenSizes()
    {
        var path = Path.Combine(_folder, "session.jsonl");
        // The block ends before Load is called, so the recorder is disposed and done with the file
        // by the time it is read back.
        using (var recorder = new InputRecorder(path))
        {
            var first = new RawInput { Pointer = new(12.5f, 40f), Buttons = 1 };
            first.Keys.AddRange([Key.Space, Key.F3]);
            first.Touches.Add(new RawTouch(2, new(3f, 4f)));
            recorder.Write(1, 0.0166f, 540, 960, first);
            recorder.Write(2, 0.02f, 600, 800, new RawInput { Pointer = new(1f, 2f) });
        }

        var replay = InputReplay.Load(path);
        var raw = new RawInput();

        Assert.Equal(2, replay.Length);
        Assert.True(replay.TryRead(1, raw, out var dt, out var width, out var height));
        // The floats are compared without a tolerance: 0.0166f has to survive the trip through
        // text to the last bit.
        Assert.Equal((0.0166f, 540, 960), (dt, width, height));
        Assert.Equal(new Vector2(12.5f, 40f), raw.Pointer);
        Assert.Equal(1, raw.Buttons);
        Assert.Equal([Key.Space, Key.F3], raw.Keys);
        Assert.Equal([new RawTouch(2, new(3f, 4f))], raw.Touches);

        Assert.True(replay.TryRead(2, raw, out dt, out width, out height));
        Assert.Equal((0.02f, 600, 800), (dt, width, height));
        // raw still held Space, F3 and button 1 from frame 1, so empty lists here show that
        // TryRead replaces the old contents instead of adding to them.
        Assert.Empty(raw.Keys);
        Assert.Equal(0, raw.Buttons);

        // Frame 3 lies past the last recorded frame; false is how a caller learns that the
        // recording is over.
        Assert.False(replay.TryRead(3, raw, out _, out _, out _));
    }

    [Fact]
    public void TapsShorterThanAFrame_AreRecordedAndPlayedBack()
    {
        var path = Path.Combine(_folder, "taps.jsonl");
        using (var recorder = new InputRecorder(path))
        {
            var tap = new RawInput { Pointer = new(5f, 6f), Pressed = 1, Released = 1 };
            tap.KeysPressed.Add(Key.Escape);
            recorder.Write(1, 0.0166f, 540, 960, tap);
            recorder.Write(2, 0.0166f, 540, 960, new RawInput());
        }

        var replay = InputReplay.Load(path);
        var raw = new RawInput();
        Assert.True(replay.TryRead(1, raw, out _, out _, out _));
        // Buttons is 0 while Pressed and Released are 1: the button went down and up between two
        // frames, so the held state alone would lose the click.
        Assert.Equal((0, 1, 1), (raw.Buttons, raw.Pressed, raw.Released));
        Assert.Equal([Key.Escape], raw.KeysPressed);
        Assert.True(replay.TryRead(2, raw, out _, out _, out _));
        Assert.Equal((0, 0), (raw.Pressed, raw.Released));
        Assert.Empty(raw.KeysPressed);
    }

    [Fact]
    public void SkippedFrames_KeepThePointerWithNothingPressed()
    {
        // Frames 2 and 3 have no line of their own, and neither line gives a dt.
        var replay = InputReplay.Load(WriteLines(
            """{"frame":1,"x":5,"y":6,"buttons":1,"keys":["A"]}""",
            """{"frame":4,"x":9,"y":9}"""));
        var raw = new RawInput();

        replay.TryRead(1, raw, out _, out _, out _);
        // Frame 2 falls in the gap between 1 and 4, so TryRead still answers true. The pointer
        // stays at (5, 6) from frame 1, but the button and the A key are let go.
        Assert.True(replay.TryRead(2, raw, out var dt, out _, out _));

        Assert.Equal(new Vector2(5f, 6f), raw.Pointer);
        Assert.Equal(0, raw.Buttons);
        Assert.Empty(raw.Keys);
        // With no recorded time to use, the step is a sixtieth of a second.
        Assert.Equal(1f / 60f, dt);
        Assert.True(replay.TryRead(4, raw, out _, out _, out _));
        Assert.Equal(new Vector2(9f, 9f), raw.Pointer);
    }

    /// <summary>
    /// Each expected text is a fragment of the message. 1e39 is valid JSON but larger than a float
    /// can hold (about 3.4e38), so it is refused as not finite. Frame numbers must rise strictly,
    /// so 2 after 2 fails. The key "5" is refused although .NET's enum parsing would take digits as
    /// a numeric value.
    /// </summary>
    [Theory]
    [InlineData("""{"frame":1}""", """not json""", "session.jsonl: line 2: not a JSON object")]
    [InlineData("""[1,2]""", "", "session.jsonl: line 1: expected a JSON object, found Array")]
    [InlineData("""{"frame":1,"x":1,"x":2}""", "", "session.jsonl: line 1: not a JSON object ($.x: invalid JSON: Duplicate")]
    [InlineData("""{"x":1}""", "", "session.jsonl: line 1: 'frame' is missing")]
    [InlineData("""{"frame":0}""", "", "'frame' must be a whole number of at least 1, found 0")]
    [InlineData("""{"frame":2}""", """{"frame":2}""", "line 2: frame 2 does not come after frame 2")]
    [InlineData("""{"frame":1,"buttons":"left"}""", "", "'buttons' must be a whole number of at least 0, found \"left\"")]
    [InlineData("""{"frame":1,"x":"far"}""", "", "'x' must be a number, found \"far\"")]
    [InlineData("""{"frame":1,"x":1e39}""", "", "'x' must be a finite number from -3.4e38 to 3.4e38, found 1e39")]
    [InlineData("""{"frame":1,"touches":[{"id":0,"y":-1e39}]}""", "", "line 1, $.touches[0]: 'y' must be a finite number from -3.4e38 to 3.4e38, found -1e39")]
    [InlineData("""{"frame":1,"dt":-0.016}""", "", "'dt' must be a number from 0 to 60, found -0.016")]
    [InlineData("""{"frame":1,"width":1e9}""", "", "'width' must be a whole number from 1 to 16384, found 1e9")]
    [InlineData("""{"frame":1e39}""", "", "'frame' must be a whole number of at least 1, found 1e39")]
    [InlineData("""{"frame":1,"keys":["Hyper"]}""", "", "unknown key \"Hyper\"")]
    [InlineData("""{"frame":1,"keys":["5"]}""", "", "unknown key \"5\"")]
    [InlineData("""{"frame":1,"keys":"A"}""", "", "'keys' must be a list of key names")]
    [InlineData("""{"frame":1,"touches":[{"x":1,"y":1}]}""", "", "line 1, $.touches[0]: 'id' is missing")]
    public void BadRecording_IsRefusedNamingFileLineAndProblem(string first, string second, string expected)
    {
        var path = WriteLines(first, second);

        var error = Assert.Throws<ContentException>(() => InputReplay.Load(path));

        Assert.Contains(expected, error.Message);
    }
}
