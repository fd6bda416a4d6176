using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine;

/// <summary>
/// A scene-bound event that carries an argument (a drag delta, a tapped point). Bound in the scene
/// like <see cref="SceneEvent"/>: each binding names a component and one of its public operations,
/// which here takes one <typeparamref name="T"/>; the argument of <see cref="Invoke"/> is handed to it.
/// Handlers are compiled once per type and name, so raising it every frame allocates nothing.
/// </summary>
[SceneData]
public sealed class SceneEvent<T>
{
    /// <summary>Handlers bound in the scene, called in order.</summary>
    public List<SceneEventBinding> bindings = [];

    [NonSerialized]
    private List<Action<T>>? _listeners;

    /// <summary>Adds a handler from code (not copied with the object).</summary>
    public void AddListener(Action<T> listener) => (_listeners ??= []).Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);

    /// <summary>Number of bound handlers plus listeners added from code.</summary>
    public int HandlerCount => bindings.Count + (_listeners?.Count ?? 0);

    /// <summary>Calls every bound handler with <paramref name="argument"/>, then every listener. A failing handler is logged; the rest still run.</summary>
    public void Invoke(T argument)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (!binding.target.IsAlive())
            {
                continue;
            }

            try
            {
                OperationCache.Resolve<T>(binding.target.GetType(), binding.method)?.Invoke(binding.target, argument);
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

        // By index, so a listener that removes itself neither breaks the walk nor costs a copy.
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](argument);
            }
            catch (Exception e)
            {
                Log.Error($"scene event listener failed: {e}");
            }
        }
    }
}
