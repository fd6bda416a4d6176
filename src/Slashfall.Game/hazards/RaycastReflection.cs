using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Queries;
using Slashfall.Engine.Rendering;

namespace Slashfall.Game.Hazards;

/// <summary>
/// A ray that leaves its object along the object's up axis and bounces off every surface tagged
/// "Border" until its length budget or its number of passes runs out; it stops at the first surface
/// of any other kind. The path is shown by the object's line renderer. The last hit point and the way
/// back along the segment that reached it are kept for the level's state machines.
/// </summary>
public sealed class RaycastReflection : Component, IDrawsGizmos
{
    private const string BorderTag = "Border";
    private const float ExtentOfAimLine = 1000f;

    /// <summary>Tracing passes per frame: the path has at most this many segments.</summary>
    public int reflections;

    /// <summary>Length budget of the whole path in world units.</summary>
    public float maxLength;

    /// <summary>Layers whose colliders the ray can hit.</summary>
    public int mask;

    private LineRenderer? lineRenderer;
    private Ray ray;
    private Ray previousRay;
    private RaycastHit hit;
    private Vector3 hitPoint;

    // The path of this frame; handed to the line in one go so an unchanged point count costs nothing.
    private Vector3[] _points = [];

    /// <summary>The path's points as last traced (the line renderer's points).</summary>
    internal ReadOnlySpan<Vector3> Points => lineRenderer is null ? [] : lineRenderer.positions;

    private PhysicsWorld? _physics;

    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
    }

    protected override void Update() => Trace();

    /// <summary>The last hit point.</summary>
    public Vector3 getStartPositionForTarget() => hitPoint;

    /// <summary>The unit vector from the last hit point back along the segment that reached it.</summary>
    public Vector3 getDirectionForTarget() => -previousRay.Direction;

    /// <summary>Traces this frame's path and hands it to the line.</summary>
    internal void Trace()
    {
        var origin = Transform.Position;
        ray = new Ray(origin, Transform.Up);
        if (_points.Length < 1 + Math.Max(0, reflections))
        {
            _points = new Vector3[1 + Math.Max(0, reflections)];
        }

        _points[0] = origin;
        var count = 1;
        if (reflections > 0)
        {
            count = TracePasses();
        }

        if (lineRenderer.IsAlive())
        {
            lineRenderer.SetPositions(_points.AsSpan(0, count));
        }
    }

    // The passes work on locals and leave the fields as the last pass had them, once, at the end.
    private int TracePasses()
    {
        var physics = _physics ??= Scene.Physics();
        var points = _points;
        var count = 1;
        var remaining = maxLength;
        var current = ray;
        var reaching = previousRay;
        var last = hit;
        var lastPoint = hitPoint;
        for (var pass = 0; pass < reflections; pass++)
        {
            var origin = current.Origin;
            var direction = current.Direction;
            if (!physics.Raycast(origin, direction, out last, remaining, mask))
            {
                // An escaping path repeats its end point for every pass left.
                points[count++] = origin + (direction * remaining);
                continue;
            }

            var point = last.Point;
            var normal = last.Normal;
            lastPoint = point;
            points[count++] = point;
            reaching = current;
            current = new Ray(point, direction - (2f * Vector3.Dot(direction, normal) * normal));
            if (!last.Collider!.CompareTag(BorderTag))
            {
                break;
            }

            remaining -= Vector3.Distance(origin, point);
        }

        ray = current;
        previousRay = reaching;
        hit = last;
        hitPoint = lastPoint;
        return count;
    }

    /// <summary>Development overlay: the last hit point and the line that reached it.</summary>
    void IDrawsGizmos.DrawGizmos(DevelopmentDrawing drawing)
    {
        drawing.WireSphere(hitPoint, 0.5f, Color.Red);
        var back = getDirectionForTarget();
        drawing.Line(hitPoint + (back * ExtentOfAimLine), hitPoint, Color.Green);
    }
}
