/*
 * Cuts primitive cubes with a SliceObject in a bare scene, mostly by calling its trigger callback
 * directly, so the pieces can be examined before any frame has run. Cutter builds the blade, Prop
 * the target, Touch makes the cut and Pieces finds the halves by name. The last test goes through
 * a real physics contact instead. xUnit creates the class anew for each test case, so the host,
 * content folder and log are not shared between cases.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Engine.Rendering;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

/// <summary>Props cut at once by <see cref="SliceObject"/>: materials by name, the pieces' kick and life, the slash effect.</summary>
public sealed class PropCutTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _content = Directory.CreateTempSubdirectory("slashfall-props-").FullName;
    private readonly CapturedLog _log = new();
    /// <summary>
    /// Three inside materials with distinct names, so a test can tell from a piece's material which
    /// one the cutter picked.
    /// </summary>
    private readonly Material _plain = new("plain-inside");
    private readonly Material _water = new("water-inside");
    private readonly Material _pot = new("pot-inside");

    /// <summary>
    /// Writes the smallest template the cutter can show as its slash. It is inactive on disk, so an
    /// active Slash in the scene proves that the copy was switched on.
    /// </summary>
    public PropCutTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        File.WriteAllText(Path.Combine(_content, "templates", "slash.json"), """{ "name": "Slash", "active": false }""");
    }

    private Scene Scene => _host.Scene;

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>A cutter at the origin whose forward is <paramref name="forward"/> (its up stays in the picture's plane where it can).</summary>
    private SliceObject Cutter(Vector3? forward = null, bool withEffect = true)
    {
        // With no forward given the blade keeps its default rotation, and its plane is then level:
        // a prop standing at the origin parts into an upper and a lower half.
        var obj = Scene.CreateObject("Blade");
        if (forward is { } f)
        {
            obj.Transform.Rotation = RotationTo(f);
        }

        var cutter = obj.AddComponent<SliceObject>();
        cutter.mat1SlicedSide = _plain;
        cutter.mat2SlicedSide = _water;
        cutter.mat3SlicedSide = _pot;
        cutter.explosionPower = 4f;
        cutter.explosionRadius = 0f;
        // A null template is a valid setting, under which the cut is made without a slash.
        cutter.effectTemplate = withEffect ? new ContentFolder(_content).GetTemplate("slash") : null;
        return cutter;
    }

    /// <summary>The rotation that turns the engine's forward (−z) onto <paramref name="forward"/>.</summary>
    private static Quaternion RotationTo(Vector3 forward)
    {
        var from = -Vector3.UnitZ;
        var axis = Vector3.Cross(from, forward);
        // Parallel and opposite directions both give a zero cross product, which cannot be
        // normalised into an axis. The same way needs no turn; the opposite way, +z, takes a half
        // turn about Y.
        if (axis.LengthSquared() < 1e-8f)
        {
            return Vector3.Dot(from, forward) > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        // The clamp keeps a dot product that rounding pushed just past 1 from making Acos return
        // NaN.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(from, forward), -1f, 1f)));
    }

    /// <summary>A cube prop, <paramref name="scale"/> in size, standing at <paramref name="at"/> with a solid box.</summary>
    private GameObject Prop(string name, Vector3 at, Vector3? scale = null, string tag = "CanSlice")
    {
        // The name and tag matter to the cutter: the tag decides whether the prop is cut at all,
        // the name which inside material it gets.
        var prop = Primitives.CreateObject(Scene, PrimitiveType.Cube, name);
        prop.Tag = tag;
        prop.Transform.Position = at;
        prop.Transform.LocalScale = scale ?? Vector3.One;
        prop.AddComponent<BoxCollider>();
        return prop;
    }

    /// <summary>
    /// Goes through the interface and needs no physics step, so the cut is complete when this
    /// returns.
    /// </summary>
    private static void Touch(SliceObject cutter, GameObject prop) =>
        ((ITriggerListener)cutter).OnTriggerEnter(prop.GetComponent<Collider>()!);

    /// <summary>
    /// The space after the name keeps the uncut prop out of the list: "Barrel upper" matches,
    /// "Barrel" does not.
    /// </summary>
    private List<GameObject> Pieces(string name) =>
        Scene.Roots.Where(r => r.Name.StartsWith(name + " ", StringComparison.Ordinal) && !r.IsDestroyed).ToList();

    /// <summary>
    /// "Water Pot" holds both words and must come out as water, which fixes the order of the
    /// checks. "FLOWERPOT" shows that case is ignored, and "Barrel" falls through to the plain
    /// material.
    /// </summary>
    [Theory]
    [InlineData("Water Pot", "water-inside")]
    [InlineData("FLOWERPOT", "pot-inside")]
    [InlineData("WaterJug", "water-inside")]
    [InlineData("Barrel", "plain-inside")]
    public void CrossSection_ChosenByName_WaterBeforePot_AnyLetterCase(string name, string material)
    {
        var cutter = Cutter();
        var prop = Prop(name, Vector3.Zero);

        Touch(cutter, prop);

        var pieces = Pieces(name);
        Assert.Equal(2, pieces.Count);
        // The cut face's material is the last in the piece's list, after those of the outer
        // surface.
        Assert.All(pieces, p => Assert.Equal(material, p.GetComponent<MeshRenderer>()!.sharedMaterials[^1]!.Name));
        // The prop is only marked at this point, as no frame has run since the cut.
        Assert.True(Scene.IsPendingDestroy(prop));
    }

    [Fact]
    public void PropNotTaggedCanSlice_OrMissedByThePlane_StaysWhole()
    {
        var cutter = Cutter();
        var untagged = Prop("Crate", Vector3.Zero, tag: "Untagged");
        // A unit cube at height 3 spans 2.5 to 3.5, well clear of the blade's plane at height 0.
        var missed = Prop("Pot", new Vector3(0, 3, 0));

        Touch(cutter, untagged);
        Touch(cutter, missed);
        // A frame is run so that a destruction wrongly asked for would have taken effect before
        // the checks.
        _host.Step();

        Assert.True(untagged.IsAlive());
        Assert.True(missed.IsAlive());
        Assert.Empty(Pieces("Crate"));
        Assert.Empty(Pieces("Pot"));
        Assert.DoesNotContain(Scene.Roots, r => r.Name == "Slash");
    }

    /// <summary>
    /// The expected angles match atan2(y, x) of the forward: (0, 1) gives 90, (-1, 0) gives 180,
    /// and a forward along z has no x or y part and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, 0f, 180f)]
    public void SlashEffect_TurnsAboutZByTheCuttersForward(float x, float y, float z, float degrees)
    {
        var cutter = Cutter(new Vector3(x, y, z));
        Touch(cutter, Prop("Barrel", Vector3.Zero, new Vector3(1, 2, 1)));

        var effect = Assert.Single(Scene.Roots, r => r.Name == "Slash");
        Assert.True(effect.ActiveSelf);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, effect.Transform.Rotation)) > 0.9999f, $"{effect.Transform.Rotation} for {expected}");
    }

    [Fact]
    public void TwoUnitPieces_GiveTheEffectAnXScaleOfThreeQuarters_AtTheirMidpoint()
    {
        var cutter = Cutter();
        // A prop two units high, cut at its middle, gives two unit cubes centred at heights 0.5
        // and -0.5, whose midpoint is the origin.
        Touch(cutter, Prop("Barrel", new Vector3(0, 0, 0), new Vector3(1, 2, 1)));

        var pieces = Pieces("Barrel");
        Assert.All(pieces, p => AssertClose(Vector3.One, p.GetComponent<MeshRenderer>()!.Bounds.Size));
        var effect = Assert.Single(Scene.Roots, r => r.Name == "Slash");
        AssertClose(new Vector3(0.75f, 1f, 1f), effect.Transform.LocalScale);
        AssertClose(Vector3.Zero, effect.Transform.Position);
        Assert.Contains(_log.Entries, e => e.Message == " --- 1Barrel upper");
        Assert.Contains(_log.Entries, e => e.Message == " --- 2Barrel lower");
        Assert.Contains(_log.Entries, e => e.Message == " --- 0");
    }

    [Fact]
    public void Pieces_GetATriggerBoxOfTheirOwnShape_AndAKickFromTwoUnitsAlongZ()
    {
        var cutter = Cutter();
        Touch(cutter, Prop("Barrel", new Vector3(1, 0, 0), new Vector3(1, 2, 1)));
        var upper = Pieces("Barrel").Single(p => p.Name.EndsWith("upper", StringComparison.Ordinal));
        var box = upper.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        // The box is in the piece's local space, which keeps the prop's scale: 0.5 high times the
        // scale of 2 is one unit in the world.
        AssertClose(new Vector3(1, 0.5f, 1), box.size);
        var body = upper.GetComponent<Rigidbody>()!;
        Assert.False(body.useGravity);
        Assert.False(body.isKinematic);
        Assert.Equal("Untagged", upper.Tag);

        _host.RunFrames(3);

        // The kick centre is the midpoint of the piece's centre and the prop's place, 2 units along z, lowered 3 by the upward modifier.
        var pieceCentre = new Vector3(1, 0.5f, 0);
        var centre = ((pieceCentre + new Vector3(1, 0, 0)) / 2f) + new Vector3(0, 0, 2);
        // In numbers, the midpoint (1, 0.25, 0) moves to (1, 0.25, 2) and drops to (1, -2.75, 2),
        // so the upper piece is driven up and toward -z. With gravity off it stays on that line,
        // and the direction still holds after three frames.
        var expected = Vector3.Normalize(body.WorldCenterOfMass - (centre - new Vector3(0, 3, 0)));
        var velocity = body.Velocity;
        Assert.True(velocity.Length() > 0.5f);
        AssertClose(expected, Vector3.Normalize(velocity), 0.02f);
        Assert.True(velocity.Z < -0.5f);
    }

    [Fact]
    public void Pieces_GoAfterThreeSeconds_AndWithoutAnEffectTemplateAreStillMade()
    {
        var cutter = Cutter(withEffect: false);
        cutter.gravity = true;
        Touch(cutter, Prop("Pot", Vector3.Zero));
        var pieces = Pieces("Pot");
        Assert.Equal(2, pieces.Count);
        Assert.DoesNotContain(Scene.Roots, r => r.Name == "Slash");
        Assert.All(pieces, p => Assert.True(p.GetComponent<Rigidbody>()!.useGravity));

        // The two runs bracket the three seconds: alive at 2.9, gone at 3.1.
        _host.RunSeconds(2.9f);
        Assert.All(pieces, p => Assert.True(p.IsAlive()));
        _host.RunSeconds(0.2f);
        Assert.All(pieces, p => Assert.False(p.IsAlive()));
    }

    [Fact]
    public void BladeEnteringAProp_CutsItThroughThePhysicsContact()
    {
        var cutter = Cutter();
        var blade = cutter.GameObject;
        blade.Transform.Position = new Vector3(5, 0, 0);
        var rb = blade.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the blade stays where the test puts it, so only the move
        // below can bring it to the prop.
        rb.isKinematic = true;
        rb.useGravity = false;
        var sphere = blade.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.1f;
        var prop = Prop("Water Jug", Vector3.Zero);
        _host.RunFrames(3);
        // Proves that nothing was cut while the blade stood apart, so the later cut must come from
        // the contact.
        Assert.True(prop.IsAlive());

        // The cube reaches from -0.5 to 0.5 in x, so this puts the blade's small sphere inside it.
        blade.Transform.Position = new Vector3(0.3f, 0, 0);
        _host.RunFrames(3);

        Assert.False(prop.IsAlive());
        Assert.Equal(2, Pieces("Water Jug").Count);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
