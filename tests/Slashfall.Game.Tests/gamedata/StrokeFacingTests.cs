/*
 * Feeds a stroke vector through a global state machine variable and checks how the StrokeFacing
 * component turns its object.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.GameData;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Tests.GameData;

public sealed class StrokeFacingTests
{
    [Fact]
    public void StrokeSettingOff_TurnsTheBladeAcrossItAtOnce_AndAStillBladeKeepsItsTurn()
    {
        var host = new HeadlessHost();
        var stroke = FsmSystem.Of(host.Scene).Globals.GetOrAdd<FsmVector3>(FsmGlobalNames.GlobalMovementVector);
        var blade = host.Scene.CreateObject("Blade").AddComponent<StrokeFacing>();
        host.Step();

        stroke.Value = new Vector3(0f, 1f, 0f);
        host.Step();
        var up = Vector3.Transform(Vector3.UnitY, blade.Transform.Rotation);
        // A dot product of 0 means the blade's up axis is at right angles to the upward stroke,
        // after a single frame.
        Assert.Equal(0f, Vector3.Dot(up, Vector3.UnitY), 4);

        stroke.Value = Vector3.Zero;
        host.Step();
        // A zero vector has no direction to turn to, so the rotation must stay exactly as it was.
        Assert.Equal(up, Vector3.Transform(Vector3.UnitY, blade.Transform.Rotation));
    }
}
