namespace Slashfall.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform, children in order and
/// components in order. Create one with <see cref="Scene.CreateObject"/>.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform { GameObject = this };
        Transform.TypeInfo = ComponentTypeInfo.For(typeof(Transform));
        _components.Add(Transform);
        Transform.Awoken = true;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>Layer number 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < Layers.Count
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active too.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    /// <summary>Components in the order they were added; the transform is first.</summary>
    public ListView<Component> Components => new(_components);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the active flag; enable/disable callbacks run at once for everything it changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        Scene.RefreshActiveInHierarchy(this);
    }

    /// <summary>Adds a component; its creation callback, and enable callback when live, run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a runtime type (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not an addable component type", nameof(type));
        }

        return AddComponent(ComponentFactory.Create(type));
    }

    internal Component AddComponent(Component component)
    {
        AttachComponent(component);
        component.OnAddedAtRunTime();
        Scene.Register(component);
        return component;
    }

    /// <summary>Attaches without any callback; copying and loading register later in one pass.</summary>
    internal void AttachComponent(Component component)
    {
        component.GameObject = this;
        component.TypeInfo = ComponentTypeInfo.For(component.GetType());
        _components.Add(component);
    }

    /// <summary>The object's slot in its scene's top-level list, or -1 below a parent.</summary>
    internal int RootSlot { get; set; } = -1;

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    internal void DetachComponent(Component component) => _components.Remove(component);

    public override string ToString() => Name;
}
