namespace Slashfall.Engine.StateMachines.Actions.Members;

/// <summary>Finds the first component of a type on an object, remembering the last answer while the object stays the same.</summary>
internal struct ComponentFinder
{
    private GameObject? _object;
    private Component? _component;

    public Component? Find(GameObject? target, Type componentType)
    {
        if (!target.IsAlive())
        {
            return null;
        }

        if (ReferenceEquals(target, _object) && _component.IsAlive())
        {
            return _component;
        }

        _object = target;
        _component = null;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed && componentType.IsInstanceOfType(components[i]))
            {
                _component = components[i];
                break;
            }
        }

        return _component;
    }
}
