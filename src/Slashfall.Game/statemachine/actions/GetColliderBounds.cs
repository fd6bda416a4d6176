using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using static Slashfall.Game.StateMachines.Actions.FsmOutputs;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// Measures the combined world-space box of an object's colliders (with <see cref="includeChildren"/>,
/// its descendants' too) and writes its centre, extents, min, max and size. With no collider the
/// outputs keep the box measured last (all zero for a fresh action); with no object nothing is
/// written. With <see cref="debug"/> the box shows in the development overlay.
/// </summary>
public sealed class GetColliderBounds : FsmAction
{
    public FsmOwnerDefault targetObject = new();

    public FsmBool includeChildren = new();

    public FsmVector3 center = new();

    public FsmVector3 extents = new();

    public FsmVector3 size = new();

    public FsmVector3 min = new();

    public FsmVector3 max = new();

    public FsmBool debug = new();

    public FsmColor debugColor = new();

    /// <summary>Measure again every frame and never finish.</summary>
    public bool everyFrame;

    private GameObject? _go;
    private readonly List<Collider> _colliders = [];
    private Bounds _bounds;

    private Vector3 v3FrontTopLeft;
    private Vector3 v3FrontTopRight;
    private Vector3 v3FrontBottomLeft;
    private Vector3 v3FrontBottomRight;
    private Vector3 v3BackTopLeft;
    private Vector3 v3BackTopRight;
    private Vector3 v3BackBottomLeft;
    private Vector3 v3BackBottomRight;

    /// <summary>The combined box as of the last measurement.</summary>
    public Bounds MeasuredBounds => _bounds;

    public override void Reset()
    {
        targetObject = new FsmOwnerDefault();
        includeChildren = false;
        center = None<FsmVector3>();
        extents = None<FsmVector3>();
        size = None<FsmVector3>();
        min = None<FsmVector3>();
        max = None<FsmVector3>();
        debug = false;
        debugColor = new Color(1f, 235f / 255f, 4f / 255f, 1f);
        everyFrame = false;
    }

    public override void OnEnter()
    {
        Measure();
        if (!everyFrame)
        {
            Finish();
        }
    }

    public override void OnUpdate() => Measure();

    private void Measure()
    {
        _go = targetObject.Resolve(this);
        if (_go is null || _go.IsDestroyed)
        {
            return;
        }

        _colliders.Clear();
        if (includeChildren.Value)
        {
            CollectBelow(_go);
        }
        else
        {
            _go.GetComponents(_colliders);
        }

        if (_colliders.Count > 0)
        {
            _bounds = _colliders[0].Bounds;
            for (var i = 1; i < _colliders.Count; i++)
            {
                _bounds.Encapsulate(_colliders[i].Bounds);
            }
        }

        Store(center, _bounds.Center);
        Store(extents, _bounds.Extents);
        Store(min, _bounds.Min);
        Store(max, _bounds.Max);
        Store(size, _bounds.Size);
        if (debug.Value && DevelopmentDrawing.IfOn(Scene) is { } draw)
        {
            DrawBox(draw);
        }
    }

    /// <summary>The object's colliders and those of its active descendants, depth first (as the engine's children lookup finds them).</summary>
    private void CollectBelow(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        obj.GetComponents(_colliders);
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            CollectBelow(transform.GetChild(i).GameObject);
        }
    }

    private void DrawBox(DevelopmentDrawing draw)
    {
        // Front is the smaller z, top the larger y, left the smaller x.
        var lo = _bounds.Min;
        var hi = _bounds.Max;
        v3FrontTopLeft = new Vector3(lo.X, hi.Y, lo.Z);
        v3FrontTopRight = new Vector3(hi.X, hi.Y, lo.Z);
        v3FrontBottomLeft = new Vector3(lo.X, lo.Y, lo.Z);
        v3FrontBottomRight = new Vector3(hi.X, lo.Y, lo.Z);
        v3BackTopLeft = new Vector3(lo.X, hi.Y, hi.Z);
        v3BackTopRight = new Vector3(hi.X, hi.Y, hi.Z);
        v3BackBottomLeft = new Vector3(lo.X, lo.Y, hi.Z);
        v3BackBottomRight = new Vector3(hi.X, lo.Y, hi.Z);

        var color = debugColor.Value;
        draw.Line(v3FrontTopLeft, v3FrontTopRight, color);
        draw.Line(v3FrontTopRight, v3FrontBottomRight, color);
        draw.Line(v3FrontBottomRight, v3FrontBottomLeft, color);
        draw.Line(v3FrontBottomLeft, v3FrontTopLeft, color);
        draw.Line(v3BackTopLeft, v3BackTopRight, color);
        draw.Line(v3BackTopRight, v3BackBottomRight, color);
        draw.Line(v3BackBottomRight, v3BackBottomLeft, color);
        draw.Line(v3BackBottomLeft, v3BackTopLeft, color);
        draw.Line(v3FrontTopLeft, v3BackTopLeft, color);
        draw.Line(v3FrontTopRight, v3BackTopRight, color);
        draw.Line(v3FrontBottomRight, v3BackBottomRight, color);
        draw.Line(v3FrontBottomLeft, v3BackBottomLeft, color);
        draw.Line(v3FrontTopLeft, v3BackBottomRight, color);
        draw.Line(v3FrontBottomRight, v3BackTopLeft, color);
    }
}
