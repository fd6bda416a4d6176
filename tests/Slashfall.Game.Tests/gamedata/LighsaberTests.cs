/*
 * Checks the trail mesh that Lighsaber writes behind a moving blade. Rig builds a blade with a tip
 * and a base, plus a separate trail object, and steps a headless host. Each frame writes twelve
 * vertices that join the blade's present place to its previous one, into slots that are reused in
 * turn. The trail object stands unscaled at the origin, so the tests can compare vertices directly
 * with world positions.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Game.GameData;

namespace Slashfall.Game.Tests.GameData;

public sealed class LighsaberTests
{
    /// <summary>Moves the blade one unit along x every frame, before the trail is written.</summary>
    private sealed class Mover : Component
    {
        protected override void Update() => Transform.Position += Vector3.UnitX;
    }

    /// <summary>
    /// With the default of three frames the mesh has 3 * 12 = 36 vertices, the size the tests count
    /// on.
    /// </summary>
    private sealed class Rig
    {
        public Rig(int frames = 3)
        {
            var scene = Host.Scene;
            var holder = scene.CreateObject("holder");
            // The offset here and the scale of 2 on the trail give the detaching something to
            // undo; both would otherwise distort the trail.
            holder.Transform.Position = new Vector3(5f, 5f, 5f);
            Blade = scene.CreateObject("Blade");
            Model = scene.CreateObject("Model", Blade.Transform);
            Model.AddComponent<MeshRenderer>().SharedMaterial = BladeMaterial;
            Tip = scene.CreateObject("Tip", Blade.Transform);
            Tip.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            Base = scene.CreateObject("Base", Blade.Transform);
            Trail = scene.CreateObject("Trail", holder.Transform);
            Trail.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            Trail.AddComponent<MeshFilter>();
            Trail.AddComponent<MeshRenderer>().SharedMaterial = TrailMaterial;

            Saber = Blade.AddComponent<Lighsaber>();
            // Configure comes first because it hands over the trail object that the next call
            // moves to the top of the scene.
            Saber.Configure(Model, Tip, Base, Trail, frames, new Color(2f, 0.5f, 0.25f, 1f));
            Saber.DetachTrailObject();
        }

        public HeadlessHost Host { get; } = new();

        public Material BladeMaterial { get; } = new("blade");

        public Material TrailMaterial { get; } = new("trail");

        public GameObject Blade { get; }

        public GameObject Model { get; }

        public GameObject Tip { get; }

        public GameObject Base { get; }

        public GameObject Trail { get; }

        public Lighsaber Saber { get; }

        public Vector3[] Vertices => Saber.TrailMesh!.Vertices;

        /// <summary>
        /// Places the blade before the frame runs, so that frame's trail ends at x.
        /// </summary>
        public void MoveTo(float x)
        {
            Blade.Transform.Position = new Vector3(x, 0f, 0f);
            Host.Step();
        }
    }

    [Fact]
    public void Created_TheTrailObjectMovesToTheTopAtTheOriginUnscaled()
    {
        var rig = new Rig();

        Assert.Null(rig.Trail.Transform.Parent);
        Assert.Equal(Vector3.Zero, rig.Trail.Transform.Position);
        Assert.Equal(Vector3.One, rig.Trail.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, rig.Trail.Transform.Rotation);
    }

    [Fact]
    public void FirstFrame_ThirtySixVertices_TheFirstTwelveSweepFromThePreviousPlace()
    {
        var rig = new Rig();
        rig.Blade.AddComponent<Mover>();

        rig.Host.Step();

        var v = rig.Vertices;
        Assert.Equal(36, v.Length);
        Assert.Equal(36, rig.Saber.TrailMesh!.GetTriangles(0).Length);
        // Base and tip now, then previous tip and previous base. Two triangles fill the area
        // between them, and each is listed twice with opposite winding so that it faces both ways.
        Vector3 b = new(1f, 0f, 0f), t = new(1f, 1f, 0f), pt = new(0f, 1f, 0f), pb = Vector3.Zero;
        Assert.Equal([b, t, pt, b, pt, t, pt, b, pb, pt, pb, b], v[..12]);
        Assert.All(v[12..], p => Assert.Equal(Vector3.Zero, p));
        Assert.Equal(Enumerable.Range(0, 12), rig.Saber.TrailMesh!.GetTriangles(0)[..12]);
        // Slots not yet written point all their indices at vertex 0, which collapses their
        // triangles to nothing.
        Assert.All(rig.Saber.TrailMesh!.GetTriangles(0)[12..], i => Assert.Equal(0, i));
    }

    [Fact]
    public void FourthFrame_OverwritesSlotZero()
    {
        var rig = new Rig();
        rig.Blade.AddComponent<Mover>();
        rig.Host.RunFrames(3);

        // The slot is a vertex offset: three frames bring it to 36, the end of the mesh, and the
        // next frame wraps to 0 and leaves it at 12.
        Assert.Equal(36, rig.Saber.FrameSlot);
        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Vertices[0]);

        rig.Host.Step();

        Assert.Equal(12, rig.Saber.FrameSlot);
        Assert.Equal(new Vector3(4f, 0f, 0f), rig.Vertices[0]);
        Assert.Equal(new Vector3(3f, 1f, 0f), rig.Vertices[2]);
        // The second frame's vertices stay until their own turn comes, so the base at x = 2 is
        // still there.
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.Vertices[12]);
    }

    [Fact]
    public void StillBlade_SweepsNothing()
    {
        var rig = new Rig();
        // One frame more than there are slots, so the reused slot is covered too.
        rig.Host.RunFrames(4);

        var v = rig.Vertices;
        for (var i = 0; i < v.Length; i += 3)
        {
            // When the blade rests, the previous points equal the present ones and each triangle
            // has two equal corners, so the area is exactly zero.
            Assert.Equal(0f, Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]).Length());
        }
    }

    [Fact]
    public void Start_TintsCopiesOfBothMaterials_LeavingTheAssetsAlone()
    {
        var rig = new Rig();
        rig.Host.Step();

        var trail = rig.Trail.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var blade = rig.Model.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.NotSame(rig.TrailMaterial, trail);
        Assert.NotSame(rig.BladeMaterial, blade);
        Assert.Equal(new Color(2f, 0.5f, 0.25f, 1f), trail.GetColor("Color_8F0C0815"));
        Assert.Equal(new Color(2f, 0.5f, 0.25f, 1f), blade.GetColor("Color_AF2E1BB"));
        // The tint must be missing from the shared asset, or it would show on everything else that
        // uses the material.
        Assert.False(rig.TrailMaterial.HasColor("Color_8F0C0815"));
        Assert.Same(rig.Saber.TrailMesh, rig.Trail.GetComponent<MeshFilter>()!.mesh);
    }

    [Fact]
    public void SwitchedOffAndOnAfterAJump_DrawsNothingAcrossTheJump()
    {
        var rig = new Rig();
        rig.Host.Step();
        rig.MoveTo(1f);

        rig.Saber.Enabled = false;
        // No frame has run since the switch, so disabling must itself empty the mesh.
        Assert.All(rig.Vertices, p => Assert.Equal(Vector3.Zero, p));
        rig.Blade.Transform.Position = new Vector3(0f, 30f, 0f);
        rig.Host.Step();
        rig.Blade.Transform.Position = new Vector3(-3f, 0f, 0f);
        rig.Saber.Enabled = true;
        rig.Host.Step();

        // The tip is only 1 above the base, so an honest vertex stays below 2; one at 30 or more
        // would mean the sweep began at the place the blade had while off.
        Assert.All(rig.Vertices, p => Assert.True(p.Y < 2f, $"a vertex at {p} reaches back to the rest place"));
    }
}
