namespace Slashfall.Engine.Physics.Contacts;

/// <summary>
/// A component that hears trigger overlaps of the colliders on its object (and, on a rigid body's
/// object, of all the body's colliders). Called on the main thread after the fixed step.
/// </summary>
public interface ITriggerListener
{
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
