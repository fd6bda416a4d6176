namespace Slashfall.Engine.Physics.Contacts;

/// <summary>
/// A component that hears trigger overlaps of the colliders on its object (and, on a rigid body's
/// object, of all the body's colliders). Called on the main thread after the fixed step.
/// </summary>
public interface ITriggerListener
{
    /// <summary>
    /// Whether this listener would act on an overlap with <paramref name="other"/>. A pair that no
    /// listener on either side would act on is never tested and makes no calls, so a body waiting
    /// for the blade does not pay, every step, for the pieces lying in its box. Hears all by default.
    /// </summary>
    bool HearsTrigger(Collider other) => true;

    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}

/// <summary>
/// A component that hears solid contacts of the colliders on its object (and, on a rigid body's
/// object, of all the body's colliders). Called on the main thread after the fixed step. The
/// <see cref="Collision"/> is reused: read it during the call, do not keep it.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision)
    {
    }
}
