using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Game.GameData;

/// <summary>
/// The blade's trail: a ribbon mesh of the quadrilaterals the blade swept between its tip and base
/// over the last <see cref="_trailFrameLength"/> frames, kept in a ring of frame slots of
/// <see cref="VerticesPerFrame"/> vertices each (two triangles, each in both windings, so it shows from
/// both sides). The trail's material takes <see cref="_colour"/> in "Color_8F0C0815" and the blade's
/// in "Color_AF2E1BB", each on its renderer's own copy. The trail object is moved to the top of the
/// scene at the origin, so its vertices are world coordinates.
/// <para>
/// The blade jumps between strokes (it waits far from the play between them): switching this
/// component off empties the trail, and switching it on again starts a fresh one at the blade's
/// current place, so no ribbon is drawn across the jump.
/// </para>
/// </summary>
public sealed class Lighsaber : Component
{
    /// <summary>Trail vertices written per frame.</summary>
    public const int VerticesPerFrame = 12;

    /// <summary>The trail material's colour property.</summary>
    public const string TrailColorProperty = "Color_8F0C0815";

    /// <summary>The blade material's colour property.</summary>
    public const string BladeColorProperty = "Color_AF2E1BB";

    /// <summary>The blade's visible object; its material takes <see cref="_colour"/>.</summary>
    [SceneField]
    private GameObject? _blade;

    [SceneField]
    private GameObject? _tip;

    [SceneField]
    private GameObject? _base;

    /// <summary>The object with the mesh filter and renderer that show the trail.</summary>
    [SceneField]
    private GameObject? _meshParent;

    /// <summary>Frames the trail covers; at least 1.</summary>
    [SceneField]
    private int _trailFrameLength = 3;

    /// <summary>Colour of the blade and of the trail (high range allowed).</summary>
    [SceneField]
    private Color _colour = new(1f, 0f, 0f, 1f);

    private Color? _override;
    private Mesh? _mesh;
    private Material? _trailCopy;
    private Material? _bladeCopy;
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private int _frameCount;
    private Vector3 _previousTipPosition;
    private Vector3 _previousBasePosition;

    /// <summary>The object that shows the trail (moved to the top of the scene when the blade is created).</summary>
    public GameObject? TrailObject => _meshParent;

    /// <summary>The blade's visible object.</summary>
    public GameObject? BladeObject => _blade;

    /// <summary>The point the trail leaves from at the blade's tip.</summary>
    public GameObject? TipObject => _tip;

    /// <summary>The point the trail leaves from at the blade's base.</summary>
    public GameObject? BaseObject => _base;

    /// <summary>The trail mesh (null before the component starts).</summary>
    public Mesh? TrailMesh => _mesh;

    /// <summary>The first slot written in the coming frame (a multiple of <see cref="VerticesPerFrame"/>).</summary>
    public int FrameSlot => _frameCount;

    /// <summary>The weapon's own colour (its skin's), whatever a passing override shows instead.</summary>
    public Color Colour => _colour;

    /// <summary>The colour the blade and trail show now: the override while one is set, else <see cref="Colour"/>.</summary>
    public Color ShownColour => _override ?? _colour;

    /// <summary>
    /// Recolours the blade and its trail at once (a weapon skin being put on); before the component
    /// starts it only sets the colour its start will use.
    /// </summary>
    public void SetColour(Color colour)
    {
        _colour = colour;
        if (_mesh is not null)
        {
            ApplyColour();
        }
    }

    /// <summary>Tints the blade's and the trail's materials now, started or not: a blade shown without playing (a skin picture).</summary>
    public void TintNow() => ApplyColour();

    /// <summary>
    /// Shows <paramref name="colour"/> over the weapon's own colour until <see cref="ClearOverride"/>
    /// (fever); a skin put on meanwhile changes <see cref="Colour"/> and shows once the override ends.
    /// </summary>
    public void OverrideColour(Color colour)
    {
        _override = colour;
        if (_mesh is not null)
        {
            ApplyColour();
        }
    }

    public void ClearOverride()
    {
        _override = null;
        if (_mesh is not null)
        {
            ApplyColour();
        }
    }

    /// <summary>Sets what a scene file would, for a blade built in code; call <see cref="DetachTrailObject"/> after it, as creation does.</summary>
    internal void Configure(GameObject? blade, GameObject? tip, GameObject? bladeBase, GameObject? meshParent, int trailFrameLength, Color colour)
    {
        _blade = blade;
        _tip = tip;
        _base = bladeBase;
        _meshParent = meshParent;
        _trailFrameLength = trailFrameLength;
        _colour = colour;
    }

    protected override void Awake() => DetachTrailObject();

    /// <summary>Moves the trail object to the top of the scene at the origin, unturned and unscaled.</summary>
    internal void DetachTrailObject()
    {
        if (!_meshParent.IsAlive())
        {
            return;
        }

        var t = _meshParent.Transform;
        t.SetParent(null, worldPositionStays: true);
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    protected override void Start()
    {
        if (!_meshParent.IsAlive() || !_tip.IsAlive() || !_base.IsAlive())
        {
            return;
        }

        _mesh = new Mesh("Blade trail");
        if (_meshParent.GetComponent<MeshFilter>() is { } filter)
        {
            filter.mesh = _mesh;
        }

        ApplyColour();
        var length = Math.Max(1, _trailFrameLength) * VerticesPerFrame;
        _vertices = new Vector3[length];
        _triangles = new int[length];
        _previousTipPosition = _tip.Transform.Position;
        _previousBasePosition = _base.Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (_mesh is null || !_tip.IsAlive() || !_base.IsAlive())
        {
            return;
        }

        if (_frameCount == _vertices.Length)
        {
            _frameCount = 0;
        }

        var f = _frameCount;
        var tip = _tip.Transform.Position;
        var bladeBase = _base.Transform.Position;
        var previousTip = _previousTipPosition;
        var previousBase = _previousBasePosition;

        WriteSweep(_vertices.AsSpan(f, VerticesPerFrame), bladeBase, tip, previousTip, previousBase);
        for (var k = 0; k < VerticesPerFrame; k++)
        {
            _triangles[f + k] = f + k;
        }

        Upload();
        _previousTipPosition = tip;
        _previousBasePosition = bladeBase;
        _frameCount = f + VerticesPerFrame;
    }

    protected override void OnEnable()
    {
        if (_mesh is null || !_tip.IsAlive() || !_base.IsAlive())
        {
            return;
        }

        // A fresh trail from where the blade is now: nothing drawn across the jump since it was off.
        Empty();
        _previousTipPosition = _tip.Transform.Position;
        _previousBasePosition = _base.Transform.Position;
        ApplyColour();
    }

    protected override void OnDisable()
    {
        if (_mesh is not null)
        {
            Empty();
        }
    }

    protected override void OnDestroy()
    {
        if (_meshParent.IsAlive() && _meshParent.GetComponent<MeshFilter>() is { } filter && ReferenceEquals(filter.mesh, _mesh))
        {
            filter.mesh = null;
        }
    }

    /// <summary>
    /// Writes the quadrilateral the blade swept from (<paramref name="previousBase"/>, <paramref name="previousTip"/>)
    /// to (<paramref name="bladeBase"/>, <paramref name="tip"/>) into <see cref="VerticesPerFrame"/> vertices: two
    /// triangles, each in both windings, so it shows from both sides.
    /// </summary>
    public static void WriteSweep(Span<Vector3> slot, Vector3 bladeBase, Vector3 tip, Vector3 previousTip, Vector3 previousBase)
    {
        // (B, T, PT) and (B, PT, T), then (PT, B, PB) and (PT, PB, B).
        slot[0] = bladeBase;
        slot[1] = tip;
        slot[2] = previousTip;
        slot[3] = bladeBase;
        slot[4] = previousTip;
        slot[5] = tip;
        slot[6] = previousTip;
        slot[7] = bladeBase;
        slot[8] = previousBase;
        slot[9] = previousTip;
        slot[10] = previousBase;
        slot[11] = bladeBase;
    }

    private void Empty()
    {
        Array.Clear(_vertices);
        Array.Clear(_triangles);
        _frameCount = 0;
        Upload();
    }

    private void Upload()
    {
        _mesh!.Vertices = _vertices;
        _mesh.SetTriangles(_triangles, 0);
        _mesh.RecalculateBounds();
    }

    /// <summary>Gives the trail's and the blade's renderers their own copies of their materials, tinted with <see cref="ShownColour"/>.</summary>
    private void ApplyColour()
    {
        _trailCopy = Tint(_meshParent, TrailColorProperty, _trailCopy);
        _bladeCopy = Tint(_blade, BladeColorProperty, _bladeCopy);
    }

    /// <summary>Tints the renderer's own copy, made the first time: a blade switched on for every stroke keeps one copy.</summary>
    private Material? Tint(GameObject? target, string property, Material? ownCopy)
    {
        if (target?.GetComponent<Renderer>() is not { SharedMaterial: { } shared } renderer)
        {
            return ownCopy;
        }

        var copy = ReferenceEquals(shared, ownCopy) ? ownCopy : new Material(shared);
        copy.SetColor(property, ShownColour);
        renderer.SharedMaterial = copy;
        return copy;
    }
}
