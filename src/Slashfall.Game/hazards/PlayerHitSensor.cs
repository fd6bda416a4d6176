using Slashfall.Engine;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.Hazards;

/// <summary>
/// Tells the level when a live hazard (a missile or a ball) touches the player: on the first contact
/// or trigger overlap with a collider on an object tagged "Player", or under one, it invokes
/// <see cref="OnPlayerHit"/>. Only while the hazard is on the "Bullet" layer: the clean-up of a cut
/// half moves it to "Default", so debris never counts as a hit.
/// </summary>
public sealed class PlayerHitSensor : Component, ICollisionListener, ITriggerListener
{
    private const string PlayerTag = "Player";

    /// <summary>Called when the hazard touches the player.</summary>
    public SceneEvent OnPlayerHit = new();

    void ICollisionListener.OnCollisionEnter(Collision collision) => Touch(collision.Collider);

    void ITriggerListener.OnTriggerEnter(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (GameObject.Layer == Layers.Bullet && IsPlayer(other.Transform))
        {
            OnPlayerHit.Invoke();
        }
    }

    private static bool IsPlayer(Transform? at)
    {
        for (; at is not null; at = at.Parent)
        {
            if (at.GameObject.CompareTag(PlayerTag))
            {
                return true;
            }
        }

        return false;
    }
}
