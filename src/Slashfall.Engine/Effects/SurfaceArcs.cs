using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Effects;

/// <summary>
/// Electric arcs crawling over a body: a few jagged lines between nearby points of the surface the
/// <see cref="MeshEffect"/> on the same object emits over, thrown anew every flicker, so the body
/// reads as charged rather than dusted with sparks. The lines are child objects made at start and
/// reshaped in place; nothing is allocated per frame.
/// </summary>
public sealed class SurfaceArcs : Component
{
    public int arcCount = 4;

    /// <summary>Points per arc, ends included (at least 3).</summary>
    public int pointsPerArc = 8;

    /// <summary>How far apart an arc's ends may be.</summary>
    public float arcLength = 0.4f;

    /// <summary>How far an arc's kinks stray from the straight line between its ends.</summary>
    public float jitter = 0.06f;

    public float width = 0.03f;

    /// <summary>How far above the surface the arcs run.</summary>
    public float surfaceOffset = 0.03f;

    /// <summary>Seconds an arc keeps its shape before it jumps elsewhere.</summary>
    public float flickerSeconds = 0.06f;

    public Color colour = new(0.75f, 0.95f, 1.8f, 1f);

    public Material? material;

    /// <summary>Seed of the arcs' placing, so a run can be repeated exactly.</summary>
    public int randomSeed = 11;

    private readonly SurfaceSampler _sampler = new();
    private LineRenderer[] _arcs = [];
    private MeshEffect? _effect;
    private Random? _random;
    private float _untilFlicker;

    /// <summary>The arcs' lines (made at start).</summary>
    public IReadOnlyList<LineRenderer> Arcs => _arcs;

    protected internal override void Start()
    {
        _effect = GetComponent<MeshEffect>();
        var points = Math.Max(3, pointsPerArc);
        _arcs = new LineRenderer[Math.Max(0, arcCount)];
        for (var i = 0; i < _arcs.Length; i++)
        {
            var line = Scene.CreateObject("Arc", Transform).AddComponent<LineRenderer>();
            line.useWorldSpace = true;
            line.startWidth = width;
            line.endWidth = width * 0.6f;
            line.startColor = colour;
            line.endColor = colour;
            line.SharedMaterial = material;
            line.PositionCount = points;
            line.Enabled = false;
            _arcs[i] = line;
        }
    }

    protected internal override void Update()
    {
        _untilFlicker -= Time.DeltaTime;
        if (_untilFlicker > 0f)
        {
            return;
        }

        _untilFlicker = Math.Max(0.01f, flickerSeconds);
        var filter = _effect?.Source;
        if (filter?.mesh is not { } mesh || !_sampler.Prepare(mesh))
        {
            return;
        }

        var random = _random ??= new Random(randomSeed);
        var toWorld = filter.Transform.LocalToWorldMatrix;
        foreach (var arc in _arcs)
        {
            Throw(arc, mesh, toWorld, random);
        }
    }

    private void Throw(LineRenderer arc, Mesh mesh, Matrix4x4 toWorld, Random random)
    {
        var (start, startNormal) = _sampler.Sample(mesh, random);
        var from = Vector3.Transform(start, toWorld);
        var up = MathUtil.NormalizeOrZero(Vector3.TransformNormal(startNormal, toWorld));

        // The end: the first of a few tries that lands within reach, else a short hop along the surface.
        var to = from;
        for (var tries = 0; tries < 6; tries++)
        {
            var candidate = Vector3.Transform(_sampler.Sample(mesh, random).Point, toWorld);
            if (Vector3.DistanceSquared(candidate, from) <= arcLength * arcLength && candidate != from)
            {
                to = candidate;
                break;
            }
        }

        if (to == from)
        {
            to = from + (Tangent(up, random) * (arcLength * 0.5f));
        }

        var along = to - from;
        var side = MathUtil.NormalizeOrZero(Vector3.Cross(along, up));
        var last = arc.PositionCount - 1;
        for (var i = 0; i <= last; i++)
        {
            var t = i / (float)last;
            var kink = i == 0 || i == last ? 0f : ((float)random.NextDouble() - 0.5f) * 2f * jitter;
            var lift = surfaceOffset + (MathF.Sin(t * MathF.PI) * jitter * (float)random.NextDouble());
            arc.SetPosition(i, from + (along * t) + (side * kink) + (up * lift));
        }

        arc.Enabled = true;
    }

    private static Vector3 Tangent(Vector3 normal, Random random)
    {
        var any = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
        var tangent = MathUtil.NormalizeOrZero(any - (normal * Vector3.Dot(any, normal)));
        return tangent == Vector3.Zero ? Vector3.UnitX : tangent;
    }
}
