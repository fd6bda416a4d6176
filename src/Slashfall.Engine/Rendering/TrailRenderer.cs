using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// Leaves a fading ribbon behind a moving object: after every frame's updates it records the
/// object's world position (a new point once the object has moved <see cref="minVertexDistance"/>
/// from the last one) and drops points older than <see cref="time"/> seconds of game time. The
/// ribbon is drawn like a line, from the object (start width and colour) to the oldest point (end).
/// Points live in a ring of at most <see cref="maxPoints"/> entries; the oldest is dropped when full.
/// The ring starts small and doubles while the trail needs more (a short trail keeps a few dozen
/// points), so a trail copied into the scene costs little.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 0.5f;

    /// <summary>Distance the object must move before a new point is added.</summary>
    public float minVertexDistance = 0.05f;

    public float startWidth = 0.2f;

    public float endWidth;

    public Color startColor = Color.White;

    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Off: no new points are added; the existing ones still age away.</summary>
    public bool emitting = true;

    /// <summary>Size of the point ring; changing it clears the trail.</summary>
    public int maxPoints = 256;

    public LineTextureMode textureMode = LineTextureMode.Stretch;

    // The ring a new trail starts with; a missile's smoke of 0.7 s needs about this many.
    private const int FirstRing = 32;

    private TrailPoint[] _points = [];
    private int _ringLimit;
    private int _head;
    private int _count;

    /// <summary>Recorded points, the head (newest, at the object) included.</summary>
    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 being the newest.</summary>
    public TrailPoint GetPoint(int index)
    {
        EnsureRing();
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"trail '{Name}' has {_count} points");
        }

        return _points[(_head - index + _points.Length) % _points.Length];
    }

    /// <summary>Drops every point.</summary>
    public void Clear() => _count = 0;

    /// <summary>0 at the object, 1 for a point as old as <see cref="time"/>.</summary>
    public float AgeFraction(in TrailPoint point) => time > 0f ? MathUtil.Clamp01((float)(Scene.Time.Time - point.Time) / time) : 1f;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        EnsureRing();
        var now = Scene.Time.Time;
        while (_count > 0 && now - GetPoint(_count - 1).Time > time)
        {
            _count--;
        }

        if (!emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_count >= 2 && Vector3.DistanceSquared(GetPoint(1).Position, position) < minVertexDistance * minVertexDistance)
        {
            // Not far enough from the last fixed point yet: the head follows the object.
            _points[_head] = new TrailPoint(position, now);
            return;
        }

        if (_count == 0)
        {
            Push(new TrailPoint(position, now));
        }

        Push(new TrailPoint(position, now));
    }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var box = new Bounds(GetPoint(0).Position, Vector3.Zero);
            for (var i = 1; i < _count; i++)
            {
                box.Encapsulate(GetPoint(i).Position);
            }

            return box.Expanded(MathF.Max(startWidth, endWidth));
        }
    }

    private void Push(TrailPoint point)
    {
        if (_count == _points.Length && _points.Length < _ringLimit)
        {
            GrowRing();
        }

        _head = (_head + 1) % _points.Length;
        _points[_head] = point;
        _count = Math.Min(_count + 1, _points.Length);
    }

    private void EnsureRing()
    {
        var limit = Math.Max(2, maxPoints);
        if (_ringLimit != limit)
        {
            _ringLimit = limit;
            _points = new TrailPoint[Math.Min(limit, FirstRing)];
            _head = 0;
            _count = 0;
        }
    }

    /// <summary>Doubles the full ring (up to the limit), the oldest point first, so the newest stays the head.</summary>
    private void GrowRing()
    {
        var grown = new TrailPoint[Math.Min(_ringLimit, _points.Length * 2)];
        for (var i = 0; i < _count; i++)
        {
            grown[i] = _points[(_head - (_count - 1 - i) + _points.Length) % _points.Length];
        }

        _points = grown;
        _head = _count - 1;
    }
}

/// <summary>One recorded trail point: world position and the game time it was recorded.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
