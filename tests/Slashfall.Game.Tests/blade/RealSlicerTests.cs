using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

/// <summary>Strokes across bodies cut by the engine's asynchronous slicer, whose no-repeat rule the blade relies on.</summary>
[Collection(BladeCollection.Name)]
public sealed class RealSlicerTests
{
    /// <summary>A one-metre cube at the origin with a trigger volume, the slicer and the sliceable component.</summary>
    private static HeroKnifeSliceableAsync AddCube(BladeRig rig, string tag = "Untagged")
    {
        var cube = rig.Scene.CreateObject("Crate");
        cube.Tag = tag;
        cube.AddComponent<MeshFilter>().mesh = Primitives.Cube();
        cube.AddComponent<MeshRenderer>();
        cube.AddComponent<BoxCollider>().isTrigger = true;
        cube.AddComponent<AsyncSlicer>();
        return cube.AddComponent<HeroKnifeSliceableAsync>();
    }

    /// <summary>Moves the blade across the play area along +X at height <paramref name="y"/>, a tenth of a unit per frame, then lets the answers arrive.</summary>
    private static void Stroke(BladeRig rig, HeroKnife knife, FsmVector3 stroke, float y, float direction = 1f, int settleFrames = 5)
    {
        stroke.Value = new Vector3(direction, 0, 0);
        for (var x = -2f; x <= 2f; x += 0.1f)
        {
            knife.Transform.Position = new Vector3(x * direction, y, 0);
            rig.Host.Step();
        }

        stroke.Value = Vector3.Zero;
        knife.Transform.Position = new Vector3(0, 5, 0);
        rig.Host.RunFrames(settleFrames);
    }

    private static int CutsSoFar(BladeRig rig) => rig.EventNames().Count(e => e == "Callback Success");

    [Fact]
    public void OneStroke_CutsTheBodyOnce_ThoughItKeepsTouchingTheHalves_AndTheNextStrokeCutsThem()
    {
        using var rig = new BladeRig();
        var stroke = FsmSystem.Of(rig.Scene).Globals.GetOrAdd<FsmVector3>("globalMovementVector");
        AddCube(rig);
        var knife = rig.AddBlade(new Vector3(0, 5, 0));
        rig.Host.Step();

        knife.BeginNewSlice();
        Stroke(rig, knife, stroke, 0.1f);
        Assert.Equal(1, CutsSoFar(rig));

        // Back along the same height with the same id: the halves remember the cut that made them.
        Stroke(rig, knife, stroke, 0.1f, direction: -1f);
        Assert.Equal(1, CutsSoFar(rig));

        // A new stroke lower down cuts the lower half again; the upper half lies above the plane.
        knife.BeginNewSlice();
        Stroke(rig, knife, stroke, -0.25f);
        Assert.Equal(2, CutsSoFar(rig));
    }

    [Fact]
    public void SliceIdZero_CutsAgainOnlyAfterTheMinimumDelay()
    {
        using var rig = new BladeRig();
        var stroke = FsmSystem.Of(rig.Scene).Globals.GetOrAdd<FsmVector3>("globalMovementVector");
        AddCube(rig);
        var knife = rig.AddBlade(new Vector3(0, 5, 0));
        rig.Host.Step();
        Assert.Equal(0, knife.SliceID);

        Stroke(rig, knife, stroke, 0.25f);
        Assert.Equal(1, CutsSoFar(rig));

        // Within the second after the cut the lower half refuses id 0 ...
        Stroke(rig, knife, stroke, -0.2f);
        Assert.Equal(1, CutsSoFar(rig));

        // ... and takes it once the delay has run out.
        rig.Host.RunSeconds(1f);
        Stroke(rig, knife, stroke, -0.2f);
        Assert.Equal(2, CutsSoFar(rig));
    }

    [Fact]
    public void CharacterCut_ReportsTheCentreOfTheCutWithTheEnemyEvent()
    {
        using var rig = new BladeRig();
        var root = rig.Scene.CreateObject("Grunt");
        root.Tag = "Enemy";
        root.AddComponent<SliceableCharacter>();
        root.AddComponent<AsyncSlicer>();
        var sliceable = root.AddComponent<HeroKnifeSliceableAsync>();
        var torso = rig.Scene.CreateObject("Torso", root.Transform);
        torso.Transform.LocalPosition = new Vector3(0, 1, 0);
        torso.AddComponent<MeshFilter>().mesh = Primitives.Cube(0.5f);
        torso.AddComponent<MeshRenderer>();
        torso.AddComponent<Rigidbody>().isKinematic = true;
        torso.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        rig.Host.Step();

        sliceable.ManuelSlice(new Vector3(-1, 1.1f, 0), new Vector3(1, 0, 0));
        rig.Host.RunFrames(3);

        var sliced = Assert.Single(rig.Events(), e => e.Event == "Enemy Sliced");
        Assert.Equal("Grunt", sliced.Object);
        Assert.InRange(sliced.Position.X, -0.05f, 0.05f);
        Assert.InRange(sliced.Position.Y, 1.0f, 1.2f);
    }
}
