/*
 * Tests how key and pointer input is split between the development tools and the game. Filter
 * changes the snapshot in place, clearing a press that the inspector panel has used. Apply reads
 * keys from the scene's input, so a snapshot must be applied to the scene first.
 */
using System.Numerics;
using Slashfall.Desktop.Hosting;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Desktop.Tests.Hosting;

public sealed class DevelopmentKeysTests
{
    /// <summary>
    /// The order prepares the panel for a press: the inspector is enabled, the scene ticks once,
    /// and Rebuild runs last, so the machine's line is there to be hit.
    /// </summary>
    private static (Scene Scene, StateMachine Machine, FsmInspector Inspector) Open()
    {
        var scene = new Scene();
        var definition = new FsmDefinition("Door");
        definition.AddState("Shut");
        var machine = StateMachine.AddTo(scene.CreateObject("Door"), definition, "Door");
        var inspector = FsmInspector.Of(scene);
        inspector.Enabled = true;
        scene.Tick(1f / 60f);
        inspector.Rebuild();
        return (scene, machine, inspector);
    }

    [Fact]
    public void PressOnAMachineLine_PinsIt_AndTheGameSeesNoPress()
    {
        var (scene, machine, inspector) = Open();
        var keys = new DevelopmentKeys();
        // The y adds up to 67, which must land on the machine's line; a change to the panel's
        // layout has to be followed here.
        var snapshot = new InputSnapshot { PointerPosition = new Vector2(60f, 36f + 6f + 17f + 8f), PrimaryDown = true };
        // The same press as a touch, since the game could read it from either place and both must
        // be emptied.
        snapshot.Touches.Add(new Touch(0, snapshot.PointerPosition, Vector2.Zero, TouchPhase.Began));

        keys.Filter(scene, snapshot);

        Assert.Same(machine, inspector.Pinned);
        Assert.False(snapshot.PrimaryDown);
        Assert.Empty(snapshot.Touches);
    }

    [Fact]
    public void PressAwayFromThePanel_OrWithTheInspectorOff_GoesToTheGame()
    {
        var (scene, _, inspector) = Open();
        var keys = new DevelopmentKeys();
        var below = new InputSnapshot { PointerPosition = new Vector2(60f, 700f), PrimaryDown = true };
        keys.Filter(scene, below);
        Assert.True(below.PrimaryDown);

        inspector.Enabled = false;
        var over = new InputSnapshot { PointerPosition = new Vector2(60f, 60f), PrimaryDown = true };
        new DevelopmentKeys().Filter(scene, over);
        Assert.True(over.PrimaryDown);
        Assert.Null(inspector.Pinned);
    }

    [Theory]
    [InlineData(Key.F4)]
    [InlineData(Key.F5)]
    public void KeysSwitchTheirPartOnAndOff(Key key)
    {
        var scene = new Scene();
        var snapshot = new InputSnapshot();
        snapshot.KeysHeld.Add(key);
        scene.Input.Apply(snapshot);

        DevelopmentKeys.Apply(scene);

        // Each key is checked against its own tool: F4 against the drawing, F5 against the
        // inspector.
        var on = key == Key.F4 ? DevelopmentDrawing.Of(scene).Enabled : FsmInspector.Of(scene).Enabled;
        Assert.True(on);
    }
}
