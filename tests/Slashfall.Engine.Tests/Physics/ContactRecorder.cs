/*
 * Records contact callbacks in the order they arrive so that tests can compare them with an
 * expected list. Add it to an object before the contact of interest begins, or the Enter is
 * missed; tests may clear Events to start a new phase.
 */
using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;

namespace Slashfall.Engine.Tests.Physics;

/// <summary>Writes every contact callback it hears as "kind:other" lines, with the first contact's normal for collisions.</summary>
internal sealed class ContactRecorder : Component, ITriggerListener, ICollisionListener
{
    public readonly List<string> Events = [];
    public readonly List<Vector3> EnterNormals = [];
    /// <summary>
    /// Null entries are kept, for colliders with no Rigidbody such as static ground.
    /// </summary>
    public readonly List<Rigidbody?> EnterBodies = [];
    public readonly List<int> EnterCounts = [];

    public void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter:{other.Name}");

    public void OnTriggerStay(Collider other) => Events.Add($"TriggerStay:{other.Name}");

    public void OnTriggerExit(Collider other) => Events.Add($"TriggerExit:{other.Name}");

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add($"CollisionEnter:{collision.Collider.Name}");
        EnterCounts.Add(collision.ContactCount);
        EnterBodies.Add(collision.Rigidbody);
        // An Enter without contact points adds no normal, so EnterNormals can be shorter than
        // EnterBodies and EnterCounts, and their indexes may then differ.
        if (collision.ContactCount > 0)
        {
            EnterNormals.Add(collision.GetContact(0).Normal);
        }
    }

    public void OnCollisionStay(Collision collision) => Events.Add($"CollisionStay:{collision.Collider.Name}");

    public void OnCollisionExit(Collision collision) => Events.Add($"CollisionExit:{collision.Collider.Name}");

    /// <summary>The events with runs of the same line squeezed to one: "Enter, Stay, Exit".</summary>
    public List<string> Squeezed()
    {
        var result = new List<string>();
        foreach (var e in Events)
        {
            // Compares only with the last line kept: A, A, B, A becomes A, B, A, so a second Enter
            // after an Exit still shows.
            if (result.Count == 0 || result[^1] != e)
            {
                result.Add(e);
            }
        }

        return result;
    }
}
