using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine;

/// <summary>
/// A scene-bound event: a component field whose handlers are bound in the scene (a target component
/// and the name of one of its public parameterless operations), invoked without arguments. Bound
/// handlers are scene data and travel with copies; listeners added from code are not.
/// </summary>
[SceneData]
public sealed class SceneEvent
{
    /// <summary>Handlers bound in the scene, called in order.</summary>
    public List<SceneEventBinding> bindings = [];

    [NonSerialized]
    private List<Action>? _listeners;

    /// <summary>Adds a handler from code (not copied with the object).</summary>
    public void AddListener(Action listener) => (_listeners ??= []).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    /// <summary>Number of bound handlers plus listeners added from code.</summary>
    public int HandlerCount => bindings.Count + (_listeners?.Count ?? 0);

    /// <summary>Calls every bound handler, then every listener. A failing handler is logged; the rest still run.</summary>
    public void Invoke()
    {
        foreach (var binding in bindings)
        {
            if (!binding.target.IsAlive())
            {
                continue;
            }

            try
            {
                OperationCache.Resolve(binding.target.GetType(), binding.method)?.Invoke(binding.target);
            }
            catch (Exception e)
            {
                Log.Error($"{binding.target}: {binding.method} failed: {e}", binding.target);
            }
        }

        if (_listeners is null)
        {
            return;
        }

        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"scene event listener failed: {e}");
            }
        }
    }
}

/// <summary>One handler bound in the scene: a component and the name of a public parameterless operation on it.</summary>
[SceneData]
public sealed class SceneEventBinding
{
    public Component? target;
    public string method = "";
}
