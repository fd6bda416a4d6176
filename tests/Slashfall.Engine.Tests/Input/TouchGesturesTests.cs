/*
 * Checks that touch gestures turn pointer movement into drag, tap and swipe events and that these
 * reach methods bound by name in a scene file. Load builds the scene with a camera, a recorder and
 * the gesture component; Press feeds it one frame of pointer state at a time, and the tests read
 * the recorder. The last test raises an event directly, without any gestures.
 */
using System.Numerics;
using Slashfall.Engine.Content;
using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Input;

public sealed class TouchGesturesTests
{
    /// <summary>
    /// Keeps the calls in the order they arrive. The scene text binds these methods by name, so
    /// renaming one means changing the text too.
    /// </summary>
    public sealed class GestureLog : Component
    {
        public List<string> Calls { get; } = [];

        public Vector3 LastDelta { get; private set; }

        public Vector3 TotalDelta { get; private set; }

        public void Dragged(Vector3 delta)
        {
            LastDelta = delta;
            TotalDelta += delta;
            Calls.Add("drag");
        }

        /// <summary>
        /// One decimal at most is kept, so a tap at 1.02 is logged as 1.
        /// </summary>
        public void Tapped(Vector3 point) => Calls.Add($"tap {point.X:0.#} {point.Y:0.#}");

        public void Swiped(Vector3 along) => Calls.Add($"swipe {MathF.Sign(along.X)}");

        public void Ended(Vector3 point) => Calls.Add("end");
    }

    private static (HeadlessHost Host, GestureLog Log) Load()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var result = SceneFile.Load(host.Scene, """
            {
              "objects": [
                { "name": "Camera", "tag": "MainCamera", "position": [0, 0, 10], "components": [ { "type": "Camera", "orthographic": true, "orthographicSize": 5 } ] },
                { "id": "log", "name": "Log", "components": [ { "id": "logger", "type": "GestureLog" } ] },
                { "name": "Input", "components": [ {
                  "type": "TouchGestures",
                  "onDrag": { "bindings": [ { "target": { "ref": "logger" }, "method": "Dragged" } ] },
                  "onDragEnd": { "bindings": [ { "target": { "ref": "logger" }, "method": "Ended" } ] },
                  "onTap": { "bindings": [ { "target": { "ref": "logger" }, "method": "Tapped" } ] },
                  "onSwipe": { "bindings": [ { "target": { "ref": "logger" }, "method": "Swiped" } ] }
                } ] }
              ]
            }
            """, "gestures.scene.json");
        Assert.True(result.Succeeded, result.Error?.ToString());
        // At 1000 pixels high and 10 units of view, 100 pixels make one unit.
        host.Scene.Screen.Width = 500;
        host.Scene.Screen.Height = 1000;
        return (host, host.Scene.Find("Log")!.GetComponent<GestureLog>()!);
    }

    /// <summary>
    /// Sets the pointer and runs one frame, so a gesture's speed follows from how many calls it is
    /// spread over.
    /// </summary>
    private static void Press(HeadlessHost host, Vector2 at, bool down)
    {
        host.Input.PointerPosition = at;
        host.Input.PrimaryDown = down;
        host.Step();
    }

    [Fact]
    public void Drag_HandsTheBoundOperationItsWorldDelta()
    {
        var (host, log) = Load();
        Press(host, new Vector2(250f, 500f), true);

        // 100 pixels of a 1000-pixel screen showing 10 units: 1 unit.
        for (var i = 1; i <= 10; i++)
        {
            // Ten pixels a frame are 0.1 units, which is the last delta expected below.
            Press(host, new Vector2(250f + (10f * i), 500f), true);
        }

        Press(host, new Vector2(350f, 500f), false);

        Assert.Equal(1f, log.TotalDelta.X, 3);
        Assert.Equal(0f, log.TotalDelta.Y, 3);
        Assert.Equal(0.1f, log.LastDelta.X, 3);
        // The release reports the end of the drag first and the swipe after it.
        Assert.Equal("end", log.Calls[^2]);
        Assert.Equal("swipe 1", log.Calls[^1]);
    }

    [Fact]
    public void ShortPressWithoutMoving_IsATapAtItsWorldPoint()
    {
        var (host, log) = Load();

        Press(host, new Vector2(350f, 400f), true);
        Press(host, new Vector2(352f, 400f), true);
        Press(host, new Vector2(352f, 400f), false);

        // The press is 100 pixels right of and 100 above the centre, hence 1 and 1: screen y grows
        // downwards, world y upwards. Sliding 2 pixels still counts as a tap.
        Assert.Equal(["tap 1 1"], log.Calls);
    }

    [Fact]
    public void SlowDrag_IsNoSwipe()
    {
        var (host, log) = Load();
        Press(host, new Vector2(250f, 500f), true);
        for (var i = 1; i <= 60; i++)
        {
            // 120 pixels over 60 frames take one second. The drag that counts as a swipe covers
            // 100 pixels in ten frames, five times as fast.
            Press(host, new Vector2(250f + (2f * i), 500f), true);
        }

        Press(host, new Vector2(370f, 500f), false);

        Assert.DoesNotContain(log.Calls, c => c.StartsWith("swipe", StringComparison.Ordinal));
        Assert.Equal("end", log.Calls[^1]);
    }

    [Fact]
    public void ArgumentEvent_CallsListenersToo_AndSkipsAMissingOperation()
    {
        var scene = new Scene();
        var log = scene.CreateObject("log").AddComponent<GestureLog>();
        var raised = new SceneEvent<Vector3>();
        // The missing method is bound first, so the test also shows that it does not stop the
        // binding and the listener after it.
        raised.bindings.Add(new SceneEventBinding { target = log, method = "NoSuchOperation" });
        raised.bindings.Add(new SceneEventBinding { target = log, method = nameof(GestureLog.Dragged) });
        var heard = Vector3.Zero;
        raised.AddListener(v => heard = v);

        raised.Invoke(new Vector3(1f, 2f, 3f));

        Assert.Equal(new Vector3(1f, 2f, 3f), log.LastDelta);
        Assert.Equal(new Vector3(1f, 2f, 3f), heard);
    }
}
