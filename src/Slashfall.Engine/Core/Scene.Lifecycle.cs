using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine;

/// <summary>
/// The frame. Each <see cref="Tick"/> runs, in this order:
/// systems' begin of frame (the HUD takes the pointer); start callbacks of components that became live; fixed steps (each: fixed update, every system's
/// fixed step, then every system's after-step, where contacts go out); update; resumed routines;
/// systems after routines (state machines); late update; systems after late update; the worker
/// results due this frame (<see cref="FrameDelivery"/>); the main-thread queue; systems' end of frame; deferred destruction.
/// </summary>
public sealed partial class Scene
{
    private readonly LiveList _updates = new(LiveListKind.Update);
    private readonly LiveList _fixedUpdates = new(LiveListKind.FixedUpdate);
    private readonly LiveList _lateUpdates = new(LiveListKind.LateUpdate);
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];

    /// <summary>Components currently receiving update, for diagnostics and benchmarks.</summary>
    public int LiveUpdateCount => _updates.Count;

    /// <summary>When set, each frame adds the main-thread time of its parts to it (the host clears it per frame).</summary>
    public FramePhaseClock? PhaseClock { get; set; }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real time.</summary>
    public void Tick(float realSeconds, double? realtimeSinceStartup = null)
    {
        var clock = PhaseClock;
        var since = clock is null ? 0L : FramePhaseClock.Now();
        var steps = Time.BeginFrame(realSeconds, realtimeSinceStartup ?? (Time.RealtimeSinceStartup + realSeconds));
        WalkSystems(default(BeginFrameHook));

        RunStarts();
        clock?.Mark(FramePhase.Other, ref since);

        for (var i = 0; i < steps; i++)
        {
            Time.BeginFixedStep();
            try
            {
                _fixedUpdates.Walk<FixedUpdateHook>();
                WalkSystems(new FixedStepHook(Time.FixedDeltaTime));
                WalkSystems(default(AfterFixedStepHook));
            }
            finally
            {
                Time.EndFixedStep();
            }

            RunStarts();
        }

        clock?.Mark(FramePhase.FixedSteps, ref since);
        _updates.Walk<UpdateHook>();
        clock?.Mark(FramePhase.Update, ref since);
        Routines.ResumeAll();
        clock?.Mark(FramePhase.Routines, ref since);
        WalkSystems(default(AfterRoutinesHook));

        clock?.Mark(FramePhase.StateMachines, ref since);
        _lateUpdates.Walk<LateUpdateHook>();
        WalkSystems(default(AfterLateUpdateHook));

        clock?.Mark(FramePhase.LateUpdate, ref since);
        Deliveries.DeliverDue();
        MainThread.Drain();
        WalkSystems(default(EndOfFrameHook));

        RunTimedDestroys();
        ProcessDestroyed();
        clock?.Mark(FramePhase.Other, ref since);
    }

    /// <summary>A new component: creation callback, then enable when it is live.</summary>
    internal void Register(Component component)
    {
        if (!component.Awoken)
        {
            component.Awoken = true;
            if (component is Camera camera)
            {
                AddCamera(camera);
            }

            try
            {
                component.Awake();
            }
            catch (Exception e)
            {
                Log.Error($"{component}: Awake failed: {e}", component);
            }
        }

        RefreshLive(component);
    }

    /// <summary>Brings a component's live state in line with its enabled flag and its object's activity.</summary>
    internal void RefreshLive(Component component)
    {
        if (!component.Awoken)
        {
            return;
        }

        var shouldBeLive = component.Enabled && component.GameObject.ActiveInHierarchy && !component.IsDestroyed && !IsPendingDestroy(component);
        if (shouldBeLive == component.IsLive)
        {
            return;
        }

        component.IsLive = shouldBeLive;
        var info = component.TypeInfo;
        if (shouldBeLive)
        {
            if (info.HasUpdate)
            {
                _updates.Add(component);
            }

            if (info.HasFixedUpdate)
            {
                _fixedUpdates.Add(component);
            }

            if (info.HasLateUpdate)
            {
                _lateUpdates.Add(component);
            }

            Invoke(component, static c => c.OnEnable(), nameof(Component.OnEnable));
            if (!component.Started)
            {
                _pendingStart.Add(component);
            }
        }
        else
        {
            Unlist(component);
            Invoke(component, static c => c.OnDisable(), nameof(Component.OnDisable));
        }
    }

    private void Unlist(Component component)
    {
        var info = component.TypeInfo;
        if (info.HasUpdate)
        {
            _updates.Remove(component);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdates.Remove(component);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdates.Remove(component);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and fires enable/disable callbacks.</summary>
    internal void RefreshActiveInHierarchy(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        var active = obj.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active != obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = active;
            if (!active)
            {
                Routines.StopAllOn(obj);
            }

            foreach (var component in obj.Components)
            {
                RefreshLive(component);
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            RefreshActiveInHierarchy(child.GameObject);
        }
    }

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var component in _startBatch)
            {
                if (component.Started || !component.IsLive)
                {
                    continue;
                }

                component.Started = true;
                if (component.TypeInfo.HasStart)
                {
                    Invoke(component, static c => c.Start(), nameof(Component.Start));
                }
            }

            _startBatch.Clear();
        }
    }

    private static void Invoke(Component component, Action<Component> hook, string name)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            Log.Error($"{component}: {name} failed: {e}", component);
        }
    }
}
