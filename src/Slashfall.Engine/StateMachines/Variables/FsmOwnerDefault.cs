using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>An object field that names the machine's owner unless told to use another object.</summary>
[SceneData]
public sealed class FsmOwnerDefault
{
    /// <summary>True: the object carrying the state machine; false: <see cref="gameObject"/>.</summary>
    public bool useOwner = true;

    public FsmGameObject gameObject = new();

    /// <summary>The object this field names for <paramref name="action"/>: its owner or the given object.</summary>
    public GameObject? Resolve(FsmAction action) => useOwner ? action.Owner : gameObject.Value;

    /// <summary>A field naming the owner.</summary>
    public static FsmOwnerDefault Owner() => new();

    /// <summary>A field naming <paramref name="value"/>.</summary>
    public static FsmOwnerDefault Of(FsmGameObject value) => new() { useOwner = false, gameObject = value };
}
