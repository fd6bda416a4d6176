using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>
/// A second way of cutting, on the mesh cutter. The state machines give it a stroke (a start point
/// and a direction); it draws the stroke as a two-point line and, when asked, cuts an object, or the
/// whole ragdoll the object belongs to, along the plane through the stroke and the camera. Within one
/// stroke it cuts each object once and never cuts the pieces it made; each successful cut is told to
/// the state machines, and a failed cut of a "CenterSlice" object is tried again through the
/// object's own position.
/// </summary>
public sealed class DirectionBehaviour : MeshCutter
{
    private const string CenterSliceTag = "CenterSlice";
    private const float StrokeLength = 2f;

    /// <summary>Start of the stroke, in the world.</summary>
    public Vector3 _from;

    private Vector3 _to;

    /// <summary>Direction of the stroke, in the world; need not be unit length.</summary>
    public Vector3 _direction;

    /// <summary>Objects (or ragdoll roots) already cut during the current stroke.</summary>
    public List<GameObject> currentCuttableObjects = [];

    /// <summary>Mesh targets this cutter's cuts made; they are not cut again.</summary>
    public List<MeshTarget> nextCuttableObjects = [];

    private readonly List<MeshTarget> _targets = [];
    private readonly Action<bool, MeshCutInfo> _onCut;
    private readonly Action<MeshCutInfo, CreatedPieces> _onCreated;

    public DirectionBehaviour()
    {
        _onCut = OnCut;
        _onCreated = OnCreated;
    }

    /// <summary>The line renderer on this object, looked up each time; null when there is none.</summary>
    public LineRenderer? LR => GetComponent<LineRenderer>();

    /// <summary>Starts a new stroke: every object and piece may be cut again.</summary>
    public void ResetCuttableList()
    {
        currentCuttableObjects.Clear();
        nextCuttableObjects.Clear();
    }

    /// <summary>Cuts <paramref name="collider"/>'s object, or the whole ragdoll it belongs to, along the current stroke, once per stroke.</summary>
    public void CutTarget(GameObject collider)
    {
        if (!collider.IsAlive() || StrokeNormal() is not { } normal)
        {
            return;
        }

        var ragdoll = collider.GetComponentInParent<RagdollTarget>();
        var cut = ragdoll is not null ? ragdoll.GameObject : collider;
        if (currentCuttableObjects.Contains(cut))
        {
            return;
        }

        currentCuttableObjects.Add(cut);
        _targets.Clear();
        cut.GetComponentsInChildren(_targets);
        foreach (var target in _targets)
        {
            // A piece of this cutter's own making ends the pass: what was asked for so far stays asked.
            if (nextCuttableObjects.Contains(target))
            {
                return;
            }

            Cut(target, _to, normal, _onCut, _onCreated);
        }
    }

    /// <summary>Moves the stroke to start at <paramref name="collider"/>'s position and cuts its object along it.</summary>
    public void CutOrigin(GameObject collider)
    {
        if (!collider.IsAlive())
        {
            return;
        }

        _from = collider.Transform.Position;
        _to = _from + (StrokeLength * CutPlane.Normalized(_direction));
        if (StrokeNormal() is not { } normal)
        {
            return;
        }

        _targets.Clear();
        collider.GetComponentsInChildren(_targets);
        foreach (var target in _targets)
        {
            Cut(target, _to, normal, _onCut, _onCreated);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (LR is not { } line)
        {
            return;
        }

        _to = _from + (StrokeLength * CutPlane.Normalized(_direction));
        line.PositionCount = 2;
        line.SetPosition(0, _from);
        line.SetPosition(1, _to);
    }

    /// <summary>The normal of the plane through the stroke and the camera; null without a camera.</summary>
    private Vector3? StrokeNormal() =>
        Scene.MainCamera is { } camera ? CutPlane.NormalThrough(_from, _to, camera.Transform.Position) : null;

    private void OnCreated(MeshCutInfo info, CreatedPieces cData)
    {
        Separate(info, cData);
        foreach (var created in cData.Objects)
        {
            Scene.Destroy(created.GetComponent<FullBodySolver>());
            Scene.Destroy(created.GetComponent<AimSolver>());
        }

        nextCuttableObjects.AddRange(cData.Targets);
    }

    private void OnCut(bool qSuccesses, MeshCutInfo info)
    {
        var target = info.Target;
        if (qSuccesses)
        {
            if (target.IsAlive())
            {
                this.FreshEventData().Object = target.GameObject;
                this.BroadcastEvent(FsmEventNames.CallbackSuccess);
            }

            return;
        }

        if (target.IsAlive() && target.GameObject.CompareTag(CenterSliceTag))
        {
            Log.Error(" -----> B * 11111 qSuccesses : " + qSuccesses + " ::: " + target.Name, this);
            CutOrigin(target.GameObject);
        }
    }
}
