namespace Slashfall.Engine.Physics.Contacts;

/// <summary>
/// The trigger and collision listeners of a collider's object and its rigid body's object, found
/// again only when one of those objects gains or loses a component.
/// </summary>
internal sealed class ContactListeners
{
    private readonly List<Component> _triggers = [];
    private readonly List<Component> _collisions = [];
    private GameObject? _self;
    private GameObject? _body;
    private int _selfCount = -1;
    private int _bodyCount = -1;
    private Component? _selfLast;
    private Component? _bodyLast;

    public List<Component> Triggers => _triggers;

    public List<Component> Collisions => _collisions;

    public bool HasTriggers => _triggers.Count > 0;

    public bool HasCollisions => _collisions.Count > 0;

    /// <summary>Rebuilds the lists if either object's components changed (components are only ever appended or removed).</summary>
    public void Refresh(GameObject self, GameObject? body)
    {
        if (ReferenceEquals(body, self))
        {
            body = null;
        }

        if (ReferenceEquals(self, _self) && ReferenceEquals(body, _body) && Same(self, _selfCount, _selfLast) && (body is null || Same(body, _bodyCount, _bodyLast)))
        {
            return;
        }

        _self = self;
        _body = body;
        _triggers.Clear();
        _collisions.Clear();
        Collect(self, out _selfCount, out _selfLast);
        if (body is not null)
        {
            Collect(body, out _bodyCount, out _bodyLast);
        }
    }

    public void Forget()
    {
        _self = null;
        _body = null;
        _triggers.Clear();
        _collisions.Clear();
    }

    private static bool Same(GameObject obj, int count, Component? last)
    {
        var components = obj.Components;
        return components.Count == count && ReferenceEquals(components[^1], last);
    }

    private void Collect(GameObject obj, out int count, out Component? last)
    {
        var components = obj.Components;
        foreach (var component in components)
        {
            if (component is ITriggerListener)
            {
                _triggers.Add(component);
            }

            if (component is ICollisionListener)
            {
                _collisions.Add(component);
            }
        }

        count = components.Count;
        last = components[^1];
    }
}
