using Slashfall.Engine;

namespace Slashfall.Game.GameData;

/// <summary>
/// Sets a rig up when it is created: the <see cref="handle"/> moves under <see cref="rootReference"/>
/// (by default this object's parent) and this object moves to the top of the scene, both keeping
/// their world placement. Switching the component off hides the handle for good; destroying it
/// destroys the handle.
/// </summary>
public sealed class RigConfiguration : Component
{
    /// <summary>Where the handle goes; empty means this object's parent.</summary>
    public GameObject? rootReference;

    public GameObject? handle;

    protected override void Awake()
    {
        if (!rootReference.IsAlive())
        {
            rootReference = Transform.Parent?.GameObject;
        }

        if (handle.IsAlive())
        {
            handle.Transform.SetParent(rootReference?.Transform, worldPositionStays: true);
        }

        Transform.SetParent(null, worldPositionStays: true);
    }

    protected override void OnDisable()
    {
        if (handle.IsAlive())
        {
            handle.SetActive(false);
        }
    }

    protected override void OnDestroy() => Scene.Destroy(handle);
}
