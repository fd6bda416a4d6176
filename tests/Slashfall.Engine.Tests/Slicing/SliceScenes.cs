using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;

namespace Slashfall.Engine.Tests.Slicing;

/// <summary>A component with scene-set values of several kinds, to see what the halves carry.</summary>
public sealed class BodyNotes : Component
{
    public int points = 3;
    public string label = "plain";
    public List<string> words = [];
    public GameObject? partner;

    [SceneField]
    private float _weight = 1f;

    /// <summary>Runtime state: not scene-set, so copies start from the default.</summary>
    public int TimesTouched { get; set; }

    public float Weight
    {
        get => _weight;
        set => _weight = value;
    }
}

/// <summary>Builders of sliceable bodies and the frame pump the asynchronous tests wait with.</summary>
internal static class SliceScenes
{
    public static readonly Material Skin = new("skin");
    public static readonly Material CrossSection = new("cross section");

    /// <summary>A 1 × 1 × 1 box body at <paramref name="position"/>: mesh, renderer, rigid body, box collider and the slicer.</summary>
    public static GameObject Crate(Scene scene, Vector3 position, string name = "crate")
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = position;
        AddLimbParts(root, withJoint: null);
        var slicer = root.AddComponent<AsyncSlicer>();
        slicer.crossSectionMaterial = CrossSection;
        return root;
    }

    /// <summary>
    /// A character of three stacked unit boxes (hips at the root's height + 0.5, spine + 1.5,
    /// head + 2.5), each limb a child of the one below with its own rigid body, collider and a
    /// joint to the limb below.
    /// </summary>
    public static GameObject Character(Scene scene, Vector3 position)
    {
        var root = scene.CreateObject("character");
        root.Transform.Position = position;
        root.AddComponent<SliceableCharacter>();
        root.AddComponent<AsyncSlicer>().crossSectionMaterial = CrossSection;
        Rigidbody? below = null;
        var parent = root.Transform;
        var y = 0.5f;
        foreach (var limb in new[] { "hips", "spine", "head" })
        {
            var obj = scene.CreateObject(limb, parent);
            obj.Transform.LocalPosition = new Vector3(0, y, 0);
            below = AddLimbParts(obj, below);
            parent = obj.Transform;
            y = 1f;
        }

        return root;
    }

    private static Rigidbody AddLimbParts(GameObject obj, Rigidbody? withJoint)
    {
        obj.AddComponent<MeshFilter>().mesh = TestMeshes.Cube(0.5f);
        obj.AddComponent<MeshRenderer>().sharedMaterials = [Skin];
        var body = obj.AddComponent<Rigidbody>();
        body.useGravity = false;
        obj.AddComponent<BoxCollider>();
        if (withJoint is not null)
        {
            // A ragdoll's pivot sits at the base of the limb, where it meets the one below.
            var joint = obj.AddComponent<CharacterJoint>();
            joint.connectedBody = withJoint;
            joint.anchor = new Vector3(0, -0.5f, 0);
        }

        return body;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving the workers time; false after about ten seconds.</summary>
    public static bool PumpUntil(HeadlessHost host, Func<bool> condition)
    {
        for (var i = 0; i < 10_000; i++)
        {
            host.Step();
            if (condition())
            {
                return true;
            }

            Thread.Sleep(1);
        }

        return false;
    }

    /// <summary>Runs a few frames with pauses, long enough for any cut in flight to come back.</summary>
    public static void PumpAWhile(HeadlessHost host, int frames = 50)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            Thread.Sleep(2);
        }
    }

    public static Plane Horizontal(float height) => new(Vector3.UnitY, -height);
}
