using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Routines;

namespace Slashfall.Engine;

/// <summary>
/// Everything that is alive at once: objects, their components, the clock, input, routines and the
/// systems (physics, ropes, state machines). One thread runs a scene: see <see cref="Tick"/> for the frame.
/// </summary>
public sealed partial class Scene
{
    private readonly RootList _roots = new();
    private readonly List<ISceneSystem> _systems = [];

    // What the frame's hooks walk: replaced, never changed, when a system is added, so a system made
    // from inside a hook (a contact callback asking for the camera shake) joins from the next hook on.
    private ISceneSystem[] _systemWalk = [];
    private readonly Dictionary<Type, ISceneSystem> _systemsByType = [];

    public Scene(string name = "Scene")
    {
        Name = name;
        Routines = new RoutineScheduler(this);
        Deliveries = new FrameDelivery(this);
    }

    public string Name { get; }

    public GameTime Time { get; } = new();

    /// <summary>The layered time scale (pause over hit-stop over slow motion); the same as <c>Time.Scales</c>.</summary>
    public TimeScaleService TimeScales => Time.Scales;

    public Input Input { get; } = new();

    public Screen Screen { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Worker results handed back on a fixed frame, in request order (finished cuts).</summary>
    public FrameDelivery Deliveries { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Top-level objects in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots.Ordered;

    /// <summary>The camera tagged "MainCamera" (first active one), else the first active camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            foreach (var camera in _cameras)
            {
                if (!camera.IsActiveAndEnabled)
                {
                    continue;
                }

                if (camera.CompareTag(Tags.MainCamera))
                {
                    return camera;
                }

                fallback ??= camera;
            }

            return fallback;
        }
    }

    private readonly List<Camera> _cameras = [];

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    /// <summary>Creates an empty active object at the top level (or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name);
        _roots.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        return obj;
    }

    /// <summary>Objects created without a scene registration pass (copies, loads) join here.</summary>
    internal GameObject CreateDetachedObject(string name) => new(this, name);

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    /// <summary>The first active object with the tag, in hierarchy order, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots.Ordered)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindWithTag(GameObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        if (obj.CompareTag(tag))
        {
            return obj;
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = FindWithTag(transform.GetChild(i).GameObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every active object with the tag, in hierarchy order.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var results = new List<GameObject>();
        foreach (var obj in AllObjects())
        {
            if (obj.ActiveInHierarchy && obj.CompareTag(tag))
            {
                results.Add(obj);
            }
        }

        return results;
    }

    /// <summary>The first object found by name (active or not), depth first, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var obj in AllObjects())
        {
            if (obj.Name == name)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>Every object, depth first from each root in order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        var roots = _roots.Ordered;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            stack.Push(roots[i].Transform);
        }

        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    /// <summary>Every live component of a type in the scene, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots.Ordered)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    /// <summary>The system of type <typeparamref name="T"/>, created by <paramref name="create"/> on first use.</summary>
    public T GetOrAddSystem<T>(Func<Scene, T> create)
        where T : class, ISceneSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = create(this);
        _systemsByType[typeof(T)] = system;
        InsertByOrder(system);
        _systemWalk = [.. _systems];
        return system;
    }

    // Kept apart from the lookup: a lambda capturing the new system there would cost every lookup an allocation.
    private void InsertByOrder(ISceneSystem system)
    {
        var index = 0;
        while (index < _systems.Count && _systems[index].Order <= system.Order)
        {
            index++;
        }

        _systems.Insert(index, system);
    }

    /// <summary>The system of type <typeparamref name="T"/> if one was added, else null.</summary>
    public T? GetSystem<T>()
        where T : class, ISceneSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void LogSystemFailure(ISceneSystem system, string hook, Exception e) =>
        Log.Error($"{system.GetType().Name}.{hook} failed: {e}");
}
