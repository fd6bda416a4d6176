using System.Globalization;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;

namespace Slashfall.Game.Blade;

/// <summary>
/// On a cutting object: cuts small props tagged "CanSlice" at once when they enter its trigger
/// volume, by the plane through this object along its up direction. The two pieces are thrown apart,
/// removed after 3 seconds, and a slash effect is placed between them, turned along this object's
/// forward direction and stretched with the pieces' size.
/// </summary>
public sealed class SliceObject : Component, ITriggerListener
{
    private const string CanSliceTag = "CanSlice";
    private const float PieceLifetime = 3f;
    private const float KickUpwardModifier = 3f;

    /// <summary>The kick comes from a little in front of the pieces (toward the camera), so they fly apart and out.</summary>
    private static readonly Vector3 KickOffset = new(0f, 0f, 2f);

    /// <summary>Cross-section material for ordinary props.</summary>
    public Material? mat1SlicedSide;

    /// <summary>Cross-section material for props whose name contains "water".</summary>
    public Material? mat2SlicedSide;

    /// <summary>Cross-section material for props whose name contains "pot".</summary>
    public Material? mat3SlicedSide;

    /// <summary>Force of the kick given to each piece.</summary>
    public float explosionPower;

    /// <summary>Radius of that kick.</summary>
    public float explosionRadius;

    /// <summary>The pieces' rigid bodies use gravity.</summary>
    public bool gravity;

    /// <summary>The pieces' rigid bodies are kinematic.</summary>
    public bool kinematic;

    /// <summary>The slash effect copied between the pieces; its own template decides how long it lives.</summary>
    public ObjectTemplate? effectTemplate;

    /// <summary>Only what is tagged to be cut matters to the slicing volume.</summary>
    bool ITriggerListener.HearsTrigger(Collider other) => other.GameObject.CompareTag(CanSliceTag);

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        if (!obj.CompareTag(CanSliceTag))
        {
            return;
        }

        var material = getSliceMaterial(obj);
        if (Slice(obj, material) is not { } hull)
        {
            return;
        }

        var upper = hull.CreateUpperHull(obj, material);
        var lower = hull.CreateLowerHull(obj, material);

        // The pieces are born inside this trigger volume: as "CanSlice" props they would be cut again
        // on the next contact, and their pieces after them. A prop is cut once; its pieces are debris.
        upper.Tag = Tags.Untagged;
        lower.Tag = Tags.Untagged;
        var origin = obj.Transform.Position;
        Scene.Destroy(obj);

        var upperBounds = upper.GetComponent<MeshRenderer>()!.Bounds;
        var lowerBounds = lower.GetComponent<MeshRenderer>()!.Bounds;
        var su = upperBounds.Size.LengthSquared();
        var sl = lowerBounds.Size.LengthSquared();
        Log.Info(" --- 1" + upper.Name, this);
        Log.Info(" --- 2" + lower.Name, this);
        Log.Info(" --- " + MathF.Abs(su - sl).ToString(CultureInfo.InvariantCulture), this);

        AddComponent(upper, upperBounds.Center, origin);
        AddComponent(lower, lowerBounds.Center, origin);

        var forward = CutPlane.Normalized(Transform.Forward);
        var angle = MathF.Atan2(forward.Y, forward.X) * (180f / MathF.PI);
        if (effectTemplate?.Instantiate(Scene, (upperBounds.Center + lowerBounds.Center) * 0.5f, Quaternion.Identity) is { } effect)
        {
            effect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
            effect.Transform.LocalScale = new Vector3((su + sl) * 0.25f * 0.5f, 1f, 1f);
            effect.SetActive(true);
        }
    }

    /// <summary>The cross-section material for <paramref name="obj"/>, chosen by its name ("water" before "pot").</summary>
    private Material? getSliceMaterial(GameObject obj)
    {
        var name = obj.Name.ToLowerInvariant();
        if (name.Contains("water", StringComparison.Ordinal))
        {
            return mat2SlicedSide;
        }

        return name.Contains("pot", StringComparison.Ordinal) ? mat3SlicedSide : mat1SlicedSide;
    }

    /// <summary>Cuts <paramref name="obj"/> by the plane through this object, along its up direction; null when the plane misses.</summary>
    private SlicedHull? Slice(GameObject obj, Material? material) => MeshSlicer.Slice(obj, Transform.Position, Transform.Up, material);

    /// <summary>Makes a piece physical: a trigger box, a rigid body, a kick away from where the prop stood, and 3 seconds to live.</summary>
    private void AddComponent(GameObject obj, Vector3 objCenter, Vector3 originPos)
    {
        obj.AddComponent<BoxCollider>().isTrigger = true;
        var body = obj.AddComponent<Rigidbody>();
        body.useGravity = gravity;
        body.isKinematic = kinematic;
        body.AddExplosionForce(explosionPower, ((objCenter + originPos) / 2f) + KickOffset, explosionRadius, KickUpwardModifier, ForceMode.Impulse);
        Scene.Destroy(obj, PieceLifetime);
    }
}
