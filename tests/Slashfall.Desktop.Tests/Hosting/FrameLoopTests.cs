/*
 * Drives FrameLoop with a scripted or headless platform and checks how it counts frames, stops,
 * takes screenshots, feeds input and replays recordings. Live tests can set Script, which fills
 * the raw input frame by frame, and read results from the scene, the loop's FramesRun and
 * StopReason, or the platform's Presented list. The replay tests load a file from the temporary
 * folder and run with no frame limit, so the file's last line ends the run.
 */
using System.Numerics;
using Slashfall.Desktop.Hosting;
using Slashfall.Desktop.Input;
using Slashfall.Desktop.Scenes.RenderShowcase;
using Slashfall.Desktop.Tests.Scenes;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Tests.Hosting;

public sealed class FrameLoopTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-loop-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Scene Showcase() => RenderShowcaseSceneTests.Load();

    /// <summary>Every object's world position, in hierarchy order, for comparing two runs.</summary>
    private static List<Vector3> Positions(Scene scene) => [.. scene.AllObjects().Select(o => o.Transform.Position)];

    /// <summary>
    /// Asks for a quit from inside an update, so the request arrives while its frame is still being
    /// run; that frame is finished and counted.
    /// </summary>
    private sealed class QuitOnFrame : Component
    {
        public int frame;

        protected override void Update()
        {
            if (Time.FrameCount == frame)
            {
                QuitRequest.Of(Scene).Quit();
            }
        }
    }

    [Fact]
    public void Frames_RunsExactlyThatManyAndScreenshotsOnlyTheLast()
    {
        var platform = new ScriptedPlatform();
        var loop = new FrameLoop(new Scene(), platform, frames: 5, fixedDeltaTime: null, screenshotPath: "last.png", replay: null, recorder: null);

        loop.Run();

        Assert.Equal(5, loop.FramesRun);
        Assert.Equal([null, null, null, null, "last.png"], platform.Presented);
        Assert.Equal("ran 5 frames", loop.StopReason);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("escape")]
    [InlineData("close")]
    public void EarlyStop_EndsTheLoopAndStillTakesTheScreenshot(string how)
    {
        var scene = new Scene();
        var platform = new ScriptedPlatform();
        switch (how)
        {
            case "quit":
                scene.CreateObject("quitter").AddComponent<QuitOnFrame>().frame = 3;
                break;
            case "escape":
                platform.Script = (frame, raw) =>
                {
                    if (frame == 3)
                    {
                        raw.Keys.Add(Key.Escape);
                    }
                };
                break;
            default:
                platform.CloseAt = 3;
                break;
        }

        var loop = new FrameLoop(scene, platform, frames: 100, fixedDeltaTime: null, screenshotPath: "shot.png", replay: null, recorder: null);
        loop.Run();

        Assert.Equal(3, loop.FramesRun);
        Assert.Equal("shot.png", platform.Presented[^1]);
        // Presents exceed frames by one: the frames already shown had no screenshot path, so an
        // early stop presents once more to take it, without running a fourth frame.
        Assert.Equal(4, platform.Presented.Count);
    }

    [Fact]
    public void ClickOnTheHudButton_ThroughTheWholeInputPath_DropsTheBoxesAgain()
    {
        var scene = Showcase();
        var dropper = scene.FindComponents<BoxDropper>().Single();
        // Longer than the first run's 600 frames at 1/60 s (10 s), so the boxes cannot drop again
        // by themselves and hide what the button does.
        dropper.restSecondsBeforeRedrop = 1000f;
        var platform = new ScriptedPlatform();
        var loop = new FrameLoop(scene, platform, frames: 600, fixedDeltaTime: 1f / 60f, screenshotPath: null, replay: null, recorder: null);
        loop.Run();
        Assert.True(dropper.AllResting);
        Assert.All(dropper.boxes, b => Assert.True(b.Transform.Position.Y < 2.5f, $"{b.Name} rests at {b.Transform.Position}"));

        var button = scene.FindComponents<UiButton>().Single();
        // The platform keeps counting across loops, so the second run begins at its frame 601. The
        // click is held on 602 to 605 and released on 606, which leaves two of the eight frames
        // after it.
        platform.Script = (frame, raw) => ScriptedPlatform.Click(frame, raw, 602, button.ScreenRect.Center);
        new FrameLoop(scene, platform, frames: 8, fixedDeltaTime: 1f / 60f, screenshotPath: null, replay: null, recorder: null).Run();

        Assert.False(dropper.AllResting);
        Assert.All(dropper.boxes, b => Assert.True(b.Transform.Position.Y > 3f, $"{b.Name} is at {b.Transform.Position}"));
    }

    [Fact]
    public void RecordedSession_ReplayedHeadless_EndsInTheSameState()
    {
        var path = Path.Combine(_folder, "session.jsonl");
        var live = Showcase();
        var button = live.FindComponents<UiButton>().Single();
        var platform = new ScriptedPlatform
        {
            Script = (frame, raw) =>
            {
                raw.Pointer = new Vector2(100f + frame, 300f + (frame % 7));
                raw.Buttons = frame is > 20 and < 40 ? 1 : 0;
                // Called after the lines above, so that on frames 120 to 124 the click's position
                // and button replace the wandering pointer.
                ScriptedPlatform.Click(frame, raw, 120, button.ScreenRect.Center);
                if (frame == 50)
                {
                    raw.Keys.Add(Key.Space);
                }
            },
        };
        // Disposed before the file is loaded below, so that the recording is complete on disk.
        using (var recorder = new InputRecorder(path))
        {
            new FrameLoop(live, platform, frames: 180, fixedDeltaTime: null, screenshotPath: null, replay: null, recorder).Run();
        }

        var replayed = Showcase();
        // This step differs from the recorded ones: 180 frames at 1/60 s make 3.0 s, while the
        // scripted times make about 3.36 s. The clocks can agree only if the replay uses the
        // recorded frame times.
        var headless = new HeadlessPlatform(1f / 60f);
        var loop = new FrameLoop(replayed, headless, frames: null, fixedDeltaTime: null, screenshotPath: null, InputReplay.Load(path), recorder: null);
        loop.Run();

        Assert.Equal(180, loop.FramesRun);
        Assert.StartsWith("replay finished", loop.StopReason);
        Assert.Equal(live.Time.Time, replayed.Time.Time, 6);
        Assert.Equal(Positions(live), Positions(replayed));
    }

    [Fact]
    public void Replay_RestoresTheRecordedScreenSizeAtTheStart()
    {
        var path = Path.Combine(_folder, "small.jsonl");
        File.WriteAllLines(path, ["""{"frame":1,"width":320,"height":480}""", """{"frame":2,"width":320,"height":480}"""]);
        var platform = new ScriptedPlatform();
        var scene = new Scene();

        new FrameLoop(scene, platform, frames: null, fixedDeltaTime: null, screenshotPath: null, InputReplay.Load(path), recorder: null).Run();

        Assert.Equal((320, 480), (scene.Screen.Width, scene.Screen.Height));
    }

    /// <summary>
    /// Notes the screen size as a component sees it in its own update, which shows whether a size
    /// is in force for the frame that asked for it or one later.
    /// </summary>
    private sealed class ScreenLog : Component
    {
        public readonly List<(int, int)> sizes = [];

        protected override void Update() => sizes.Add((Scene.Screen.Width, Scene.Screen.Height));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Replay_AppliesEachLinesScreenSizeToItsFrame_EvenWhenTheWindowKeepsItsOwn(bool windowFollows)
    {
        var path = Path.Combine(_folder, "sizes.jsonl");
        File.WriteAllLines(path, [
            """{"frame":1,"width":320,"height":480}""",
            """{"frame":2,"width":320,"height":480}""",
            """{"frame":3,"width":720,"height":1280}""",
            """{"frame":5,"width":600,"height":600}""",
        ]);
        var platform = new ScriptedPlatform { FollowsResize = windowFollows };
        var scene = new Scene();
        var log = scene.CreateObject("log").AddComponent<ScreenLog>();

        new FrameLoop(scene, platform, frames: null, fixedDeltaTime: null, screenshotPath: null, InputReplay.Load(path), recorder: null).Run();

        // Frame 4 has no line of its own and keeps the 720x1280 of frame 3, so four lines give
        // five frames.
        Assert.Equal([(320, 480), (320, 480), (720, 1280), (720, 1280), (600, 600)], log.sizes);
        // A window that refuses to resize stays at 540x960, though the scene was given the
        // replay's sizes.
        Assert.Equal(windowFollows ? (600, 600) : (540, 960), (platform.ScreenWidth, platform.ScreenHeight));
    }

    [Fact]
    public void FixedDeltaTime_MakesEveryFrameTheSameLength()
    {
        var scene = new Scene();
        new FrameLoop(scene, new ScriptedPlatform(), frames: 10, fixedDeltaTime: 0.05f, screenshotPath: null, replay: null, recorder: null).Run();

        // Ten steps of 0.05 s; the platform's own uneven times, near 1/60 s, would give under 0.2
        // s.
        Assert.Equal(0.5, scene.Time.Time, 5);
    }
}
