/*
 * Follows a stroke from the blade to the cutting plane: how slice ids are handed out, how the
 * blade takes its position and direction each frame, and when a body asks its slicer for a cut.
 * The tests move the blade or call ManuelSlice, step the host, then read the requests that
 * FakeSlicer recorded. Planes are checked by the points they must contain, since a normal may face
 * either way. The slice-id counter outlives a single rig, which is why the class runs in the blade
 * collection.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

[Collection(BladeCollection.Name)]
public sealed class BladeStrokeTests
{
    /// <summary>
    /// Creates the variable if the scene has none and returns it, so a test can change the stroke
    /// between frames. Tests that need it call this before adding the blade.
    /// </summary>
    private static FsmVector3 DeclareStrokeGlobal(BladeRig rig) =>
        FsmSystem.Of(rig.Scene).Globals.GetOrAdd<FsmVector3>("globalMovementVector");

    /// <summary>
    /// Signed distance from the plane, in world units only while the normal has length 1; zero
    /// means the point lies on it.
    /// </summary>
    private static float DistanceTo(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    [Fact]
    public void SliceIds_AreConsecutive_AndShareOneCounterWithAttacksAndExplicitCuts()
    {
        using var rig = new BladeRig();
        var knife = rig.AddBlade(new Vector3(0, 0, 5));
        var body = rig.AddBody();
        var slicer = body.GetComponent<FakeSlicer>()!;
        rig.Host.Step();
        Assert.Equal(0, knife.SliceID);

        knife.BeginNewSlice();
        // Earlier tests may have moved the counter, so the first id is read and the later ones are
        // checked relative to it.
        var n = knife.SliceID;
        knife.BeginNewSlice();
        Assert.Equal(n + 1, knife.SliceID);
        knife.BeginNewAttack();
        Assert.Equal(n + 2, knife.SliceID);

        body.ManuelSlice(Vector3.Zero, Vector3.UnitX);
        rig.Host.RunFrames(2);
        var explicitId = Assert.Single(slicer.Requests).SliceId;
        Assert.Equal(n + 3, explicitId);

        // The explicit cut used up n + 3, so the blade's next slice must get n + 4; a separate
        // counter for cuts would give n + 3 again.
        knife.BeginNewSlice();
        Assert.Equal(n + 4, knife.SliceID);
    }

    [Fact]
    public void Blade_CopiesItsPositionAndTheStrokeGlobalEveryFrame_LeavingTheDirectionAsItIs()
    {
        using var rig = new BladeRig();
        var stroke = DeclareStrokeGlobal(rig);
        var knife = rig.AddBlade(new Vector3(1, 2, 3));
        stroke.Value = new Vector3(3, 4, 0);
        rig.Host.Step();
        Assert.Equal(new Vector3(1, 2, 3), knife.BladePosition);
        // The stroke has length 5 and arrives unscaled; a normalized copy would be (0.6, 0.8, 0).
        Assert.Equal(new Vector3(3, 4, 0), knife.MoveDirection);

        knife.Transform.Position = new Vector3(-1, 0, 0);
        // A zero stroke must be copied too, not skipped in favour of the last direction.
        stroke.Value = Vector3.Zero;
        rig.Host.Step();
        Assert.Equal(new Vector3(-1, 0, 0), knife.BladePosition);
        Assert.Equal(Vector3.Zero, knife.MoveDirection);
    }

    [Fact]
    public void Blade_WithoutTheGlobalInTheScene_MovesInNoDirection()
    {
        using var rig = new BladeRig();
        var knife = rig.AddBlade(Vector3.Zero);
        FsmSystem.Of(rig.Scene).Globals.GetVector3("globalMovementVector").Value = Vector3.One;
        rig.Host.RunFrames(2);

        Assert.Equal(Vector3.Zero, knife.MoveDirection);
    }

    [Fact]
    public void BladeContact_AsksOneFrameLater_WithThePlaneThroughThatFramesBladeStrokeAndCamera()
    {
        using var rig = new BladeRig();
        var stroke = DeclareStrokeGlobal(rig);
        var body = rig.AddBody(at: new Vector3(0, 0, 0));
        var slicer = body.GetComponent<FakeSlicer>()!;
        var knife = rig.AddBlade(new Vector3(-3, 0.2f, 0));
        knife.BeginNewSlice();
        stroke.Value = new Vector3(1, 0, 0);
        // A first frame with the blade still away from the body, so that the contact falls in the
        // next step.
        rig.Host.Step();

        // The blade reaches the body's volume in this frame's physics step.
        knife.Transform.Position = new Vector3(-0.2f, 0.2f, 0);
        rig.Host.Step();
        var contactFrame = rig.Scene.Time.FrameCount;
        Assert.Empty(slicer.Requests);

        // The next frame's blade values make the plane.
        var next = new Vector3(0.1f, 0.3f, 0);
        knife.Transform.Position = next;
        stroke.Value = new Vector3(2, 1, 0);
        rig.Host.Step();

        var (plane, id, frame) = Assert.Single(slicer.Requests);
        Assert.Equal(contactFrame + 1, frame);
        Assert.Equal(knife.SliceID, id);
        Assert.Equal(1f, plane.Normal.Length(), 5);
        // Blade, stroke and camera together fix the plane. One built from the contact frame's
        // values would cross z = 0 along y = 0.2 and miss this point at y = 0.3.
        Assert.Equal(0f, DistanceTo(plane, next), 4);
        Assert.Equal(0f, DistanceTo(plane, next + (2f * Vector3.Normalize(new Vector3(2, 1, 0)))), 4);
        Assert.Equal(0f, DistanceTo(plane, BladeRig.CameraPosition), 3);
    }

    [Fact]
    public void BladeWithNoDirection_AsksWithAZeroNormal()
    {
        using var rig = new BladeRig();
        DeclareStrokeGlobal(rig);
        var body = rig.AddBody();
        var slicer = body.GetComponent<FakeSlicer>()!;
        var knife = rig.AddBlade(new Vector3(-3, 0, 0));
        rig.Host.Step();
        knife.Transform.Position = Vector3.Zero;
        // One frame for the contact and one for the request that follows it.
        rig.Host.RunFrames(2);

        var request = Assert.Single(slicer.Requests);
        // A contact without direction still sends its request, whereas ManuelSlice drops a
        // direction this short.
        Assert.Equal(Vector3.Zero, request.Plane.Normal);
    }

    /// <summary>
    /// The two middle lengths close in on the threshold, which lies between 9e-6 and 2e-5.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, false)]
    [InlineData(9e-6f, false)]
    [InlineData(2e-5f, true)]
    [InlineData(3f, true)]
    public void ManuelSlice_DoesNothingForANearZeroDirection_AndCutsAlongAnyLongerOne(float length, bool cuts)
    {
        using var rig = new BladeRig();
        var body = rig.AddBody();
        var slicer = body.GetComponent<FakeSlicer>()!;
        rig.Host.Step();
        var from = new Vector3(0.5f, -0.5f, 0);
        var direction = Vector3.Normalize(new Vector3(1, 1, 0)) * length;

        body.ManuelSlice(from, direction);
        rig.Host.RunFrames(2);

        Assert.Equal(cuts, slicer.Requests.Count == 1);
        if (cuts)
        {
            var plane = slicer.Requests[0].Plane;
            Assert.Equal(0f, DistanceTo(plane, from), 4);
            // Checks a point one unit along the stroke; at length 2e-5 the raw end point would be
            // too close to the start to prove the plane's direction.
            Assert.Equal(0f, DistanceTo(plane, from + Vector3.Normalize(direction)), 4);
            Assert.Equal(0f, DistanceTo(plane, BladeRig.CameraPosition), 3);
            Assert.Contains("Callback Success", rig.EventNames());
        }
    }

    [Fact]
    public void BodyWithoutASlicer_BuildsThePlaneAndStops()
    {
        using var rig = new BladeRig();
        // Built by hand because the rig's AddBody would add a FakeSlicer.
        var body = rig.Scene.CreateObject("Statue");
        var sliceable = body.AddComponent<HeroKnifeSliceableAsync>();
        rig.Host.Step();

        sliceable.ManuelSlice(Vector3.Zero, Vector3.UnitX);
        rig.Host.RunFrames(3);

        Assert.Empty(rig.Events());
        Assert.True(body.IsAlive());
    }
}
