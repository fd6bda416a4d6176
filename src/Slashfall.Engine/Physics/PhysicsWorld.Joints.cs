using Slashfall.Engine.Physics.Joints;

namespace Slashfall.Engine.Physics;

/// <summary>Joints: built once both bodies are in the solver, dropped when either leaves.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = [];
    private readonly Dictionary<long, int> _ignoredBodyPairs = [];
    private bool _jointsPending;
    private bool _bodiesAddedSinceJointFlush;

    internal void AddJoint(Joint joint)
    {
        if (_disposed || joint.Registered)
        {
            return;
        }

        joint.World = this;
        joint.Registered = true;
        joint.Pending = true;
        _joints.Add(joint);
        _jointsPending = true;
        _dirty = true;
    }

    internal void RemoveJoint(Joint joint)
    {
        if (!joint.Registered)
        {
            return;
        }

        joint.Registered = false;
        DropConstraints(joint, removeFromSolver: true);
        _joints.Remove(joint);
    }

    internal bool IsJointPairIgnored(Rigidbody a, Rigidbody b) => _ignoredBodyPairs.ContainsKey(BodyPairKey(a, b));

    // A new body may complete a joint that waits for it. The joints are looked at once, at the next
    // flush, not once per body: the halves of a crowd bring hundreds of bodies in one frame.
    private void JointsBodyAdded()
    {
        _bodiesAddedSinceJointFlush = true;
        _jointsPending = true;
    }

    /// <summary>The solver drops a removed body's constraints itself; the joints only forget theirs.</summary>
    private void JointsBodyRemoved(Rigidbody rb)
    {
        for (var i = rb.Joints.Count - 1; i >= 0; i--)
        {
            var joint = rb.Joints[i];
            DropConstraints(joint, removeFromSolver: false);
            if (joint.Registered)
            {
                joint.Pending = true;
                _jointsPending = true;
            }
        }
    }

    /// <summary>Something about a joint changed since the last step: a flag, a limit, a body.</summary>
    private bool JointsNeedWork()
    {
        foreach (var joint in _joints)
        {
            if (joint.IsBuilt && joint.IgnoringPair != KeepsPairApart(joint))
            {
                SetPairIgnored(joint, !joint.IgnoringPair);
            }

            if (joint.IsBuilt && (joint.SettingsChanged() || !ReferenceEquals(joint.BuiltConnected, joint.connectedBody)))
            {
                DropConstraints(joint, removeFromSolver: true);
                joint.Pending = true;
                _jointsPending = true;
            }
        }

        return _jointsPending;
    }

    private void FlushJoints()
    {
        if (!_jointsPending)
        {
            return;
        }

        _jointsPending = false;
        var bodiesAdded = _bodiesAddedSinceJointFlush;
        _bodiesAddedSinceJointFlush = false;
        foreach (var joint in _joints)
        {
            if (bodiesAdded && !joint.IsBuilt)
            {
                joint.Pending = true;
            }

            if (joint.Pending)
            {
                TryBuild(joint);
            }
        }
    }

    private void TryBuild(Joint joint)
    {
        var own = joint.GetComponent<Rigidbody>();
        if (own is null)
        {
            joint.WarnMissingBody();
            return;
        }

        var connected = joint.connectedBody;
        if (own.Body is null || (connected is not null && (connected.Body is null || connected.IsDestroyed)))
        {
            // Waits until both bodies are live.
            return;
        }

        if (ReferenceEquals(connected, own))
        {
            Diagnostics.Log.Warning($"{joint.GameObject.Name}: {joint.GetType().Name} is connected to its own body; ignored", joint);
            joint.Pending = false;
            return;
        }

        joint.Pending = false;
        joint.AcceptSettings();
        var frame = JointFrame.From(joint.Transform, joint.anchor, joint.axis, joint.SecondaryAxisLocal);
        try
        {
            joint.Build(_world, own.Body, connected?.Body ?? _world.NullBody, frame);
        }
        catch (ArgumentException e)
        {
            Diagnostics.Log.Warning($"{joint.GameObject.Name}: {joint.GetType().Name} could not be built: {e.Message}", joint);
            DropConstraints(joint, removeFromSolver: true);
            return;
        }

        joint.BuiltBody = own;
        joint.BuiltConnected = connected;
        own.Joints.Add(joint);
        connected?.Joints.Add(joint);
        if (joint.HoldsOverlappingLimbs && own.LimbParent is null)
        {
            own.LimbParent = connected;
        }

        SetPairIgnored(joint, KeepsPairApart(joint));
    }

    /// <summary>
    /// Whether two bodies are limbs hung on one same limb (a torso and the legs on the hips, the head
    /// and the arms on the torso). They make no contacts: pressed together in a heap, each one also
    /// held to the limb between them, they form a loop the solver never settles, and a ragdoll lying
    /// on the ground would twitch for ever. Read by the pair filter during the step.
    /// </summary>
    internal static bool AreSiblingLimbs(Rigidbody a, Rigidbody b) => a.LimbParent is { } parent && ReferenceEquals(parent, b.LimbParent);

    /// <summary>
    /// Whether the solver must make no contacts between the joint's two bodies: when the joint asks
    /// for no collision, and also, for a ragdoll's limbs, when their colliders already overlap at the
    /// moment the joint starts to collide. Limbs are modelled meeting, and overlapping, around their
    /// pivots; pushed apart against the joint at every step, a ragdoll on the ground would creep and
    /// never come to rest. Limbs that are clear of each other then collide as asked.
    /// </summary>
    private static bool KeepsPairApart(Joint joint)
    {
        if (!joint.enableCollision)
        {
            joint.OverlapChecked = false;
            return true;
        }

        if (!joint.OverlapChecked && joint.BuiltBody is { } a && joint.BuiltConnected is { } b)
        {
            joint.OverlapChecked = true;
            joint.StartedOverlapping = joint.HoldsOverlappingLimbs && BodiesOverlap(a, b);
        }

        return joint.StartedOverlapping;
    }

    private static bool BodiesOverlap(Rigidbody a, Rigidbody b)
    {
        if (a.Body is not { } bodyA || b.Body is not { } bodyB)
        {
            return false;
        }

        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        foreach (var colliderA in a.Colliders)
        {
            if (colliderA.Shape is not { } shapeA || colliderA.ShapeIsTrigger)
            {
                continue;
            }

            foreach (var colliderB in b.Colliders)
            {
                if (colliderB.Shape is { } shapeB && !colliderB.ShapeIsTrigger
                    && Jitter2.Collision.NarrowPhase.Overlap(in shapeA, in shapeB, in orientationA, in orientationB, in positionA, in positionB))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void DropConstraints(Joint joint, bool removeFromSolver)
    {
        SetPairIgnored(joint, false);
        joint.BuiltBody?.RequestWake();
        joint.BuiltConnected?.RequestWake();
        if (removeFromSolver && !_disposed)
        {
            foreach (var constraint in joint.Constraints)
            {
                if (constraint.IsValid)
                {
                    _world.Remove(constraint);
                }
            }
        }

        joint.Constraints.Clear();
        joint.OverlapChecked = false;
        if (joint.BuiltBody is { } own && ReferenceEquals(own.LimbParent, joint.BuiltConnected))
        {
            own.LimbParent = null;
        }

        joint.BuiltBody?.Joints.Remove(joint);
        joint.BuiltConnected?.Joints.Remove(joint);
        joint.BuiltBody = null;
        joint.BuiltConnected = null;
    }

    private void SetPairIgnored(Joint joint, bool ignore)
    {
        if (joint.IgnoringPair == ignore || joint.BuiltBody is not { } a || joint.BuiltConnected is not { } b)
        {
            if (!ignore)
            {
                joint.IgnoringPair = false;
            }

            return;
        }

        joint.IgnoringPair = ignore;
        var key = BodyPairKey(a, b);
        var delta = ignore ? 1 : -1;
        var count = _ignoredBodyPairs.GetValueOrDefault(key) + delta;
        if (count <= 0)
        {
            _ignoredBodyPairs.Remove(key);
        }
        else
        {
            _ignoredBodyPairs[key] = count;
        }

        a.IgnoredPairCount += delta;
        b.IgnoredPairCount += delta;
    }

    private static long BodyPairKey(Rigidbody a, Rigidbody b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
