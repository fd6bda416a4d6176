using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Game.GameData;

namespace Slashfall.Game.Skins;

/// <summary>
/// Makes the skins screen's blade copy swing to and fro, leaving its trail as the level draws it: a
/// ribbon swept between the blade's tip and base over its last frames, on the blade's own trail
/// object, so it takes the skin's colour from the same tint. The blade's visible object and its tip and
/// base turn about a grip below the blade; the copy's root stays still, as the picture's frame, and the
/// trail is written in its space.
/// </summary>
internal sealed class WeaponPreviewSwing
{
    /// <summary>Frames of sweep the ribbon keeps; the level's blade keeps fewer, for its strokes are faster.</summary>
    public const int TrailFrames = 8;

    private readonly Transform _root;
    private readonly Transform _tip;
    private readonly Transform _base;
    private readonly Part[] _parts;
    private readonly Mesh _mesh = new("Preview trail");
    private readonly Vector3[] _vertices = new Vector3[TrailFrames * Lighsaber.VerticesPerFrame];
    private readonly int[] _triangles = new int[TrailFrames * Lighsaber.VerticesPerFrame];
    private readonly Vector3 _grip;
    private readonly float _amplitude;
    private readonly float _period;
    private Vector3 _lastTip;
    private Vector3 _lastBase;
    private bool _sampled;
    private int _slot;
    private float _phase;

    private WeaponPreviewSwing(Transform root, Transform tip, Transform bladeBase, Part[] parts, MeshFilter trail, Vector3 grip, float amplitude, float period)
    {
        _root = root;
        _tip = tip;
        _base = bladeBase;
        _parts = parts;
        _grip = grip;
        _amplitude = amplitude;
        _period = period;
        trail.mesh = _mesh;
        for (var i = 0; i < _triangles.Length; i++)
        {
            _triangles[i] = i;
        }

        Upload();
    }

    /// <summary>The swing's angle now, in degrees from upright.</summary>
    public float Angle => _amplitude * MathF.Sin(_phase);

    /// <summary>The ribbon the swing leaves.</summary>
    public Mesh Trail => _mesh;

    /// <summary>
    /// A swing for the blade copy <paramref name="blade"/>: null when it has no visible object, tip, base
    /// or trail object below it. <paramref name="amplitude"/> is in degrees either side of upright.
    /// </summary>
    public static WeaponPreviewSwing? Attach(GameObject blade, float amplitude, float period, float gripBelowBase)
    {
        if (blade.GetComponent<Lighsaber>() is not { BladeObject: { } model, TipObject: { } tip, BaseObject: { } bladeBase, TrailObject: { } trail } ||
            trail.GetComponent<MeshFilter>() is not { } filter ||
            !Below(model.Transform, blade.Transform) || !Below(tip.Transform, blade.Transform) || !Below(bladeBase.Transform, blade.Transform))
        {
            return null;
        }

        var parts = new[] { Part.Of(model.Transform), Part.Of(tip.Transform), Part.Of(bladeBase.Transform) };
        var grip = blade.Transform.InverseTransformPoint(bladeBase.Transform.Position) - new Vector3(0f, gripBelowBase, 0f);
        return new WeaponPreviewSwing(blade.Transform, tip.Transform, bladeBase.Transform, parts, filter, grip, amplitude, MathF.Max(0.1f, period));
    }

    /// <summary>Moves the swing on by <paramref name="seconds"/> and adds the sweep since the last step to the ribbon.</summary>
    public void Step(float seconds)
    {
        _phase = (_phase + (2f * MathF.PI * seconds / _period)) % (2f * MathF.PI);
        Pose(Angle);
        var tip = _root.InverseTransformPoint(_tip.Position);
        var bladeBase = _root.InverseTransformPoint(_base.Position);
        if (_sampled)
        {
            Lighsaber.WriteSweep(_vertices.AsSpan(_slot, Lighsaber.VerticesPerFrame), bladeBase, tip, _lastTip, _lastBase);
            _slot = (_slot + Lighsaber.VerticesPerFrame) % _vertices.Length;
            Upload();
        }

        _lastTip = tip;
        _lastBase = bladeBase;
        _sampled = true;
    }

    /// <summary>Back upright with no ribbon: the blade as its still pictures show it.</summary>
    public void Rest()
    {
        _phase = 0f;
        _sampled = false;
        _slot = 0;
        Pose(0f);
        Array.Clear(_vertices);
        Upload();
    }

    private void Pose(float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        foreach (var part in _parts)
        {
            part.Transform.LocalPosition = _grip + Vector3.Transform(part.Position - _grip, turn);
            part.Transform.LocalRotation = turn * part.Rotation;
        }
    }

    private void Upload()
    {
        _mesh.Vertices = _vertices;
        _mesh.SetTriangles(_triangles, 0);
        _mesh.RecalculateBounds();
    }

    private static bool Below(Transform child, Transform root) => ReferenceEquals(child.Parent, root);

    /// <summary>A part that swings, with its resting pose in the root's space.</summary>
    private readonly record struct Part(Transform Transform, Vector3 Position, Quaternion Rotation)
    {
        public static Part Of(Transform t) => new(t, t.LocalPosition, t.LocalRotation);
    }
}
