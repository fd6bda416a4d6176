using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Hazards;

/// <summary>
/// Tells the level when a live hazard (a missile or a ball) reaches the player: on the first contact
/// or trigger overlap with a collider on an object tagged "Player" (or under one), it sends
/// "Player Hit" to the state machines of that object and invokes <see cref="OnPlayerHit"/>. Only
/// while the hazard is on the "Bullet" layer: the clean-up of a cut half moves it to "Default", so
/// debris never counts as a hit.
/// </summary>
public sealed class PlayerHitSensor : Component, ICollisionListener, ITriggerListener
{
    /// <summary>The event the player's state machines hear.</summary>
    public const string PlayerHitEvent = "Player Hit";

    private const string PlayerTag = "Player";

    /// <summary>Called when the hazard reaches the player (after the player has been told).</summary>
    public SceneEvent OnPlayerHit = new();

    void ICollisionListener.OnCollisionEnter(Collision collision) => Touch(collision.Collider);

    void ITriggerListener.OnTriggerEnter(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (GameObject.Layer != Layers.Bullet || PlayerOf(other.Transform) is not { } player)
        {
            return;
        }

        this.SendEventToObject(player, PlayerHitEvent);
        OnPlayerHit.Invoke();
    }

    private static GameObject? PlayerOf(Transform? at)
    {
        for (; at is not null; at = at.Parent)
        {
            if (at.GameObject.CompareTag(PlayerTag))
            {
                return at.GameObject;
            }
        }

        return null;
    }
}
