using System.Collections;
using Slashfall.Engine.Routines;

namespace Slashfall.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>. Lifecycle hooks are
/// protected virtual no-ops; the scene learns once per type which of them a type overrides, so a
/// component that does not override <see cref="Update"/> costs nothing per frame.
/// All hooks run on the main thread.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    /// <summary>The scene's clock.</summary>
    protected GameTime Time => GameObject.Scene.Time;

    /// <summary>The scene's input state.</summary>
    protected Input Input => GameObject.Scene.Input;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>Disabled components get no update callbacks; data stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.Scene.RefreshLive(this);
        }
    }

    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>Set by the scene: the component is currently enabled, active and receiving callbacks.</summary>
    internal bool IsLive { get; set; }

    // Where the component sits in each per-frame list of its scene (-1: not in it), so leaving one takes no search.
    private int _updateSlot = -1;
    private int _fixedUpdateSlot = -1;
    private int _lateUpdateSlot = -1;

    internal ref int LiveSlot(LiveListKind kind)
    {
        if (kind == LiveListKind.Update)
        {
            return ref _updateSlot;
        }

        if (kind == LiveListKind.FixedUpdate)
        {
            return ref _fixedUpdateSlot;
        }

        return ref _lateUpdateSlot;
    }

    internal bool Started { get; set; }

    internal bool Awoken { get; set; }

    internal ComponentTypeInfo TypeInfo { get; set; } = null!;

    /// <summary>
    /// Runs when code adds the component to an object, before <see cref="Awake"/>; never for a loaded
    /// or copied one, whose fields come with it. A component takes its defaults from its object here.
    /// </summary>
    internal virtual void OnAddedAtRunTime()
    {
    }

    /// <summary>Runs once when the component comes to exist: added, loaded from a scene or copied.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs each time the component stops being enabled and active, and before destruction.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once, before the component's first update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs once per frame while live.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs once per fixed step while live, before the physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Runs once per frame while live, after every update, routine and state machine.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Runs at the end of the frame in which the component or its object was destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(DelayedCall(action, seconds));

    private static IEnumerator DelayedCall(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
