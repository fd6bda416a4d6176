/*
 * Checks whether a pointer press belongs to the HUD or to the game world, using a small state
 * machine that counts the presses and releases it sees. Build sets up the scene and machine and
 * runs one frame; Drag then plays a press through the host's input, frame by frame, and Count
 * reads the totals. A press held by the HUD shows as counts that stay at zero, or directly in
 * PointerCapturedByHud.
 */
using System.Numerics;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Engine.Tests.StateMachines;
using Slashfall.Engine.UI;

namespace Slashfall.Engine.Tests.UI;

public sealed class HudPointerCaptureTests
{
    /// <summary>
    /// Both counting states return to Read on FINISHED, ready for the next edge. A press held over
    /// many frames adds one to presses, not one per frame.
    /// </summary>
    private const string PointerMachine = """
        {
          "start": "Read",
          "variables": { "down": { "type": "bool" }, "presses": { "type": "int" }, "releases": { "type": "int" } },
          "states": {
            "Read": { "actions": [ { "type": "GetPointer", "storeIsDown": { "var": "down" }, "pressedEvent": "PRESSED", "releasedEvent": "RELEASED" } ],
                      "transitions": { "PRESSED": "Press", "RELEASED": "Release" } },
            "Press": { "actions": [ { "type": "IntAdd", "intVariable": { "var": "presses" }, "add": 1 } ], "transitions": { "FINISHED": "Read" } },
            "Release": { "actions": [ { "type": "IntAdd", "intVariable": { "var": "releases" }, "add": 1 } ], "transitions": { "FINISHED": "Read" } }
          }
        }
        """;

    private static (FsmTestScene T, StateMachine Machine, UiPanel Panel) Build()
    {
        var t = new FsmTestScene();
        t.Scene.Screen.Width = 540;
        t.Scene.Screen.Height = 960;
        var panel = t.Scene.CreateObject("prompt").AddComponent<UiPanel>();
        // Centred on the 540 x 960 screen, the panel covers x 120 to 420 and y 330 to 630; the
        // tests pick their points against these bounds.
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var label = t.Scene.CreateObject("score").AddComponent<UiText>();
        label.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 60f));
        var machine = t.Add(FsmLoader.Parse(PointerMachine, "pointer.fsm.json"));
        // A frame must pass before any input, since the pointer is tested against what has already
        // been drawn.
        t.Host.Step();
        return (t, machine, panel);
    }

    /// <summary>
    /// Plays frames + 1 held frames, both ends included, then two released ones: the first is the
    /// release itself, which the HUD may still hold, and the second lets that hold end. With frames
    /// at 0 the division would give NaN.
    /// </summary>
    private static void Drag(FsmTestScene t, Vector2 from, Vector2 to, int frames)
    {
        for (var i = 0; i <= frames; i++)
        {
            t.Host.Input.PointerPosition = Vector2.Lerp(from, to, i / (float)frames);
            t.Host.Input.PrimaryDown = true;
            t.Host.Step();
        }

        t.Host.Input.PrimaryDown = false;
        t.Host.Step();
        t.Host.Step();
    }

    private static int Count(StateMachine machine, string name) => machine.GetVariable<FsmInt>(name)!.Value;

    [Fact]
    public void DragStartingOnAPanel_NeverReachesTheGameWorld_EvenWhenItLeavesThePanel()
    {
        var (t, machine, _) = Build();

        Drag(t, new Vector2(270f, 480f), new Vector2(270f, 900f), 10);

        Assert.Equal(0, Count(machine, "presses"));
        Assert.Equal(0, Count(machine, "releases"));
        Assert.False(t.Scene.Input.PointerCapturedByHud);
    }

    [Fact]
    public void DragStartingBesideThePanel_OrOnAPlainLabel_IsTheWorlds()
    {
        var (t, machine, _) = Build();

        // Starts beside the panel and ends on it: where the press began decides, so its release
        // counts too.
        Drag(t, new Vector2(30f, 800f), new Vector2(270f, 480f), 10);
        // Starts on the label, which does not hold the pointer.
        Drag(t, new Vector2(270f, 60f), new Vector2(30f, 60f), 5);

        Assert.Equal(2, Count(machine, "presses"));
        Assert.Equal(2, Count(machine, "releases"));
    }

    [Fact]
    public void HiddenPanel_HoldsNothing()
    {
        var (t, machine, panel) = Build();
        panel.GameObject.SetActive(false);
        t.Host.Step();

        Drag(t, new Vector2(270f, 480f), new Vector2(270f, 900f), 5);

        Assert.Equal(1, Count(machine, "presses"));
    }

    [Fact]
    public void PressOnThePanel_IsHeldUpToAndIncludingItsReleaseFrame()
    {
        var (t, _, _) = Build();
        var input = t.Scene.Input;
        t.Host.Input.PointerPosition = new Vector2(270f, 480f);
        t.Host.Input.PrimaryDown = true;
        t.Host.Step();
        Assert.True(input.PointerCapturedByHud);

        t.Host.Input.PrimaryDown = false;
        // The release frame still belongs to the HUD; otherwise the world would get a release
        // whose press it never saw.
        t.Host.Step();
        Assert.True(input.PointerCapturedByHud);
        t.Host.Step();
        Assert.False(input.PointerCapturedByHud);
    }
}
