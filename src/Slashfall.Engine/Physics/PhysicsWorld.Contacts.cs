using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics;

/// <summary>
/// Solid contacts and trigger overlaps, diffed step by step into enter, stay and exit, and handed
/// to listeners on the main thread after the step. Only colliders with listeners on either side are
/// followed, so a scene without listeners pays nothing here.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _scanList = [];
    private readonly List<Collider> _triggers = [];
    private readonly Dictionary<long, ContactPair> _collisionPairs = [];
    private readonly Dictionary<long, ContactPair> _triggerPairs = [];
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactEvent> _events = [];
    private readonly List<ContactPair> _released = [];
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> _candidates = [];
    private bool _dispatching;

    private void AddTriggerIfNeeded(Collider collider)
    {
        if (collider.ShapeIsTrigger && collider.Shape is not null && !_triggers.Contains(collider))
        {
            _triggers.Add(collider);
        }
    }

    private void RemoveTrigger(Collider collider)
    {
        if (collider.ShapeIsTrigger)
        {
            _triggers.Remove(collider);
        }
    }

    /// <summary>Reads the solver's contacts of every body that has a listening collider.</summary>
    private void GatherCollisions()
    {
        foreach (var collider in _scanList)
        {
            if (!collider.Bound || collider.BodyOf() is not { } body)
            {
                continue;
            }

            if (collider.Attached is { } rb)
            {
                if (rb.ScanStamp == _stamp)
                {
                    continue;
                }

                rb.ScanStamp = _stamp;
            }

            foreach (var arbiter in body.Contacts)
            {
                ReadArbiter(arbiter);
            }
        }

        EndStalePairs(_collisionPairs, ContactEventKind.CollisionExit);
    }

    private void ReadArbiter(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if ((data.UsageMask & ContactData.MaskContactAll) == 0
            || OwnerOf(arbiter.Body1, data.Key.Key1) is not { } first
            || OwnerOf(arbiter.Body2, data.Key.Key2) is not { } second
            || (!first.Listeners.HasCollisions && !second.Listeners.HasCollisions))
        {
            return;
        }

        var key = ContactPair.KeyOf(first, second);
        var entered = false;
        if (!_collisionPairs.TryGetValue(key, out var pair))
        {
            pair = RentPair(first, second, key, trigger: false);
            _collisionPairs.Add(key, pair);
            entered = true;
        }
        else if (pair.Stamp == _stamp)
        {
            return;
        }

        pair.Stamp = _stamp;
        FillContacts(pair, ref data, arbiter, first);
        _events.Add(new ContactEvent(entered ? ContactEventKind.CollisionEnter : ContactEventKind.CollisionStay, pair));
    }

    /// <summary>The collider of a shape: read from the body for the common one-collider body, looked up for compound ones.</summary>
    private Collider? OwnerOf(Jitter2.Dynamics.RigidBody body, ulong shapeId) => body.Tag switch
    {
        Collider single => single,
        Rigidbody { Colliders.Count: 1 } rb => rb.Colliders[0],
        _ => OwnerOfShape(shapeId),
    };

    /// <summary>Copies the arbiter's points into both sides; each side's normal points toward itself.</summary>
    private static void FillContacts(ContactPair pair, ref ContactData data, Arbiter arbiter, Collider firstShapeOwner)
    {
        pair.SideA.Clear();
        pair.SideB.Clear();
        Vector3 position1 = arbiter.Body1.Position;
        Vector3 position2 = arbiter.Body2.Position;
        var aIsFirst = ReferenceEquals(pair.A, firstShapeOwner);
        AddPoint(pair, ref data.Contact0, data.UsageMask & ContactData.MaskContact0, position1, position2, aIsFirst);
        AddPoint(pair, ref data.Contact1, data.UsageMask & ContactData.MaskContact1, position1, position2, aIsFirst);
        AddPoint(pair, ref data.Contact2, data.UsageMask & ContactData.MaskContact2, position1, position2, aIsFirst);
        AddPoint(pair, ref data.Contact3, data.UsageMask & ContactData.MaskContact3, position1, position2, aIsFirst);
        var velocityA = pair.A.Attached?.PreStepVelocity ?? Vector3.Zero;
        var velocityB = pair.B.Attached?.PreStepVelocity ?? Vector3.Zero;
        pair.SideA.SetRelativeVelocity(velocityA - velocityB);
        pair.SideB.SetRelativeVelocity(velocityB - velocityA);
    }

    private static void AddPoint(ContactPair pair, ref ContactData.Contact contact, uint used, Vector3 position1, Vector3 position2, bool aIsFirst)
    {
        if (used == 0)
        {
            return;
        }

        var onFirst = position1 + (Vector3)contact.RelativePosition1;
        var onSecond = position2 + (Vector3)contact.RelativePosition2;

        // The solver's normal runs from the first body toward the second.
        Vector3 normal = contact.Normal;
        var separation = Vector3.Dot(onSecond - onFirst, normal);
        var point = (onFirst + onSecond) * 0.5f;
        pair.SideA.Add(point, aIsFirst ? -normal : normal, separation);
        pair.SideB.Add(point, aIsFirst ? normal : -normal, separation);
    }

    /// <summary>
    /// Tests every trigger volume against what its bounds touch; trigger volumes need a rigid body on
    /// one side. Triggers that moved since the last step are swept along their way first (see
    /// <see cref="SweepTrigger"/>), so what a fast blade passed through is reported in path order
    /// before the resting overlaps.
    /// </summary>
    private void GatherTriggers()
    {
        foreach (var trigger in _triggers)
        {
            if (!trigger.Bound || trigger.Shape is not { } shape || trigger.BodyOf() is not { } body)
            {
                continue;
            }

            trigger.SweptThisStep = SweepTrigger(trigger, shape, body);
        }

        foreach (var trigger in _triggers)
        {
            if (!trigger.Bound || trigger.SweptThisStep || trigger.Shape is not { } shape || trigger.BodyOf() is not { } body)
            {
                continue;
            }

            var orientation = body.Orientation;
            var position = body.Position;
            shape.CalculateBoundingBox(orientation, position, out var box);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, box);
            foreach (var proxy in _candidates)
            {
                if (proxy is IColliderShape { Owner: var other } && proxy is RigidBodyShape otherShape)
                {
                    TestTriggerPair(trigger, shape, body, other, otherShape);
                }
            }
        }

        EndStalePairs(_triggerPairs, ContactEventKind.TriggerExit);
    }

    /// <summary>Whether a trigger and another collider may touch at all: listeners, layers, bodies.</summary>
    private bool CanTouch(Collider trigger, Collider other, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Jitter2.Dynamics.RigidBody? otherBody)
    {
        otherBody = null;
        return !ReferenceEquals(other, trigger)
            && (trigger.Attached is not null || other.Attached is not null)
            && (trigger.Attached is null || !ReferenceEquals(trigger.Attached, other.Attached))
            && (Hears(trigger.Listeners, other) || Hears(other.Listeners, trigger))
            && LayerCollisions.Collides(trigger.AppliedLayer, other.AppliedLayer)
            && (otherBody = other.BodyOf()) is not null;
    }

    /// <summary>Whether any of a collider's trigger listeners would act on touching <paramref name="other"/>.</summary>
    private static bool Hears(ContactListeners listeners, Collider other)
    {
        foreach (var listener in listeners.Triggers)
        {
            if (((ITriggerListener)listener).HearsTrigger(other))
            {
                return true;
            }
        }

        return false;
    }

    private void TestTriggerPair(Collider trigger, RigidBodyShape shape, Jitter2.Dynamics.RigidBody body, Collider other, RigidBodyShape otherShape)
    {
        if (!CanTouch(trigger, other, out var otherBody))
        {
            return;
        }

        var key = ContactPair.KeyOf(trigger, other);
        var isKnown = _triggerPairs.TryGetValue(key, out var known);
        if (isKnown && known!.Stamp == _stamp)
        {
            return;
        }

        if (HeldStill(trigger) && HeldStill(other))
        {
            // Neither side can have moved since the last step: the pair touches as it did then. A
            // heap of cut pieces asleep around a trigger would otherwise cost a shape test each step.
            if (isKnown)
            {
                known!.Stamp = _stamp;
                _events.Add(new ContactEvent(ContactEventKind.TriggerStay, known));
            }

            return;
        }

        var o1 = body.Orientation;
        var o2 = otherBody.Orientation;
        var p1 = body.Position;
        var p2 = otherBody.Position;
        if (!Jitter2.Collision.NarrowPhase.Overlap(in shape, in otherShape, in o1, in o2, in p1, in p2))
        {
            return;
        }

        TouchTriggerPair(trigger, other);
    }

    /// <summary>
    /// Whether a collider stood still through this step and the one before: asleep or static, given
    /// no new shape or place since. Game code that moves a sleeping body wakes it.
    /// </summary>
    private bool HeldStill(Collider collider) =>
        collider.PlacedStamp < _stamp - 1
        && (collider.Attached is { } rb ? rb.SleptThroughStep : collider.StaticBody is not null);

    /// <summary>The pair touched in this step: enter the first time, stay after; once per step.</summary>
    private void TouchTriggerPair(Collider trigger, Collider other)
    {
        var key = ContactPair.KeyOf(trigger, other);
        _triggerPairs.TryGetValue(key, out var pair);
        if (pair is not null && pair.Stamp == _stamp)
        {
            return;
        }

        var entered = pair is null;
        if (pair is null)
        {
            pair = trigger.Id < other.Id ? RentPair(trigger, other, key, trigger: true) : RentPair(other, trigger, key, trigger: true);
            _triggerPairs.Add(key, pair);
        }

        pair.Stamp = _stamp;
        _events.Add(new ContactEvent(entered ? ContactEventKind.TriggerEnter : ContactEventKind.TriggerStay, pair));
    }

    private void EndStalePairs(Dictionary<long, ContactPair> pairs, ContactEventKind exit)
    {
        foreach (var (key, pair) in pairs)
        {
            if (pair.Stamp != _stamp)
            {
                pairs.Remove(key);
                EndPair(pair, exit);
            }
        }
    }

    /// <summary>A collider leaves the physics: everything it touched gets its exit.</summary>
    private void EndPairs(Collider collider)
    {
        if (collider.PairCount == 0)
        {
            return;
        }

        EndPairsOf(collider, _collisionPairs, ContactEventKind.CollisionExit);
        EndPairsOf(collider, _triggerPairs, ContactEventKind.TriggerExit);
    }

    private void EndPairsOf(Collider collider, Dictionary<long, ContactPair> pairs, ContactEventKind exit)
    {
        foreach (var (key, pair) in pairs)
        {
            if (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider))
            {
                pairs.Remove(key);
                EndPair(pair, exit);
            }
        }
    }

    private void EndPair(ContactPair pair, ContactEventKind exit)
    {
        pair.SideA.Clear();
        pair.SideB.Clear();
        _events.Add(new ContactEvent(exit, pair));
        _released.Add(pair);
    }

    private ContactPair RentPair(Collider a, Collider b, long key, bool trigger)
    {
        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        pair.Init(a, b, key, trigger);
        pair.Stamp = _stamp;
        return pair;
    }

    /// <summary>Calls the listeners of both sides for every gathered event, in the order gathered.</summary>
    private void DispatchContacts()
    {
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // Listeners may end more contacts (destroy, disable): those join the end of this list.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Deliver(e.Kind, e.Pair.A, e.Pair.B, e.Pair.SideA);
                Deliver(e.Kind, e.Pair.B, e.Pair.A, e.Pair.SideB);
            }
        }
        finally
        {
            _events.Clear();
            foreach (var pair in _released)
            {
                pair.Release();
                _pairPool.Push(pair);
            }

            _released.Clear();
            _dispatching = false;
        }
    }

    private static void Deliver(ContactEventKind kind, Collider self, Collider other, Collision collision)
    {
        var trigger = kind is ContactEventKind.TriggerEnter or ContactEventKind.TriggerStay or ContactEventKind.TriggerExit;
        var listeners = trigger ? self.Listeners.Triggers : self.Listeners.Collisions;
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (!listener.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactEventKind.TriggerEnter:
                        ((ITriggerListener)listener).OnTriggerEnter(other);
                        break;
                    case ContactEventKind.TriggerStay:
                        ((ITriggerListener)listener).OnTriggerStay(other);
                        break;
                    case ContactEventKind.TriggerExit:
                        ((ITriggerListener)listener).OnTriggerExit(other);
                        break;
                    case ContactEventKind.CollisionEnter:
                        ((ICollisionListener)listener).OnCollisionEnter(collision);
                        break;
                    case ContactEventKind.CollisionStay:
                        ((ICollisionListener)listener).OnCollisionStay(collision);
                        break;
                    default:
                        ((ICollisionListener)listener).OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{listener}: {kind} failed: {e}", listener);
            }
        }
    }
}
