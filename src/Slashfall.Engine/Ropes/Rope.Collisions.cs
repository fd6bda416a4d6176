using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;

namespace Slashfall.Engine.Ropes;

public sealed partial class Rope : IRopeContacts
{
    /// <summary>Particles meet the physics colliders (trigger volumes excepted).</summary>
    public bool particleCollisions;

    /// <summary>How thick the rope is against colliders: particles keep this far from their surfaces.</summary>
    public float particleRadius = 0.05f;

    /// <summary>Friction coefficient of particles sliding on colliders (0 slides freely).</summary>
    public float particleFriction = 0.3f;

    /// <summary>Layers whose colliders the particles meet.</summary>
    public int collisionLayers = Layers.DefaultQueryMask;

    private const int MaximumCandidates = 32;

    private Collider[]? _candidates;
    private Bounds[]? _candidateBounds;
    private int _candidateCount;

    /// <summary>
    /// Before the step: one box query around the rope (grown by how far it can travel in the step)
    /// gathers the colliders it may meet; colliders of bodies this rope carries are left out.
    /// </summary>
    private void GatherContacts(RopeChain chain, float dt)
    {
        chain.Contacts = null;
        _candidateCount = 0;
        var physics = Scene.GetSystem<PhysicsWorld>();
        if (!particleCollisions || physics is null)
        {
            return;
        }

        var fastest = 0f;
        for (var k = 0; k < chain.ParticleCount; k++)
        {
            fastest = MathF.Max(fastest, chain.GetVelocity(k).LengthSquared());
        }

        var radius = MathF.Max(particleRadius, 0f);
        var reach = radius + ((MathF.Sqrt(fastest) + (gravity.Length() * dt)) * dt);
        var box = Bounds.FromPoints(chain.Positions).Expanded(2f * reach);
        _candidates ??= new Collider[MaximumCandidates];
        _candidateBounds ??= new Bounds[MaximumCandidates];
        var found = physics.OverlapBoxNonAlloc(box.Center, box.Extents, _candidates, Quaternion.Identity, collisionLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < found; i++)
        {
            var collider = _candidates[i];
            _candidates[i] = null!;
            if (collider.isTrigger || IsCarried(collider))
            {
                continue;
            }

            _candidates[_candidateCount] = collider;
            _candidateBounds[_candidateCount] = collider.Bounds.Expanded(2f * radius);
            _candidateCount++;
        }

        if (_candidateCount > 0)
        {
            chain.Contacts = this;
        }
    }

    /// <summary>
    /// In every sub-step: each free particle closer to a gathered collider than
    /// <see cref="particleRadius"/> is moved out along the surface normal, and friction takes back
    /// some of its slide along the surface (all of it while the slide is small: it sticks). The solver
    /// turns these moves into velocity like any constraint's.
    /// </summary>
    void IRopeContacts.Solve(RopeChain chain, float h)
    {
        var radius = MathF.Max(particleRadius, 0f);
        var friction = MathF.Max(particleFriction, 0f);
        for (var k = 0; k < chain.ParticleCount; k++)
        {
            if (!chain.IsFree(k))
            {
                continue;
            }

            var position = chain.GetSubstepPosition(k);
            var moved = false;
            for (var c = 0; c < _candidateCount; c++)
            {
                if (!_candidateBounds![c].Contains(position))
                {
                    continue;
                }

                var start = chain.GetSubstepStart(k, h);
                if (!PushOut(_candidates![c], _candidateBounds[c], start, radius, ref position, out var normal, out var depth))
                {
                    continue;
                }

                moved = true;
                var travel = position - start;
                var slide = travel - (normal * Vector3.Dot(travel, normal));
                var slideLength = slide.Length();
                var grip = friction * depth;
                position -= slideLength <= grip ? slide : slide * (grip / slideLength);
            }

            if (moved)
            {
                chain.MoveInSubstep(k, position);
            }
        }
    }

    private void EndContacts(RopeChain chain)
    {
        chain.Contacts = null;
        if (_candidates is not null)
        {
            Array.Clear(_candidates, 0, _candidateCount);
        }

        _candidateCount = 0;
    }

    private static bool PushOut(Collider collider, Bounds bounds, Vector3 start, float radius, ref Vector3 position, out Vector3 normal, out float depth)
    {
        var surface = collider.ClosestPoint(position);
        var offset = position - surface;
        var distance = offset.Length();
        if (distance >= radius)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        if (distance > 1e-6f)
        {
            normal = offset / distance;
            depth = radius - distance;
            position = surface + (normal * radius);
            return true;
        }

        // Inside: it went in during this sub-step, so it leaves where it entered.
        var path = position - start;
        if (path.LengthSquared() > 1e-12f && collider.Raycast(new Ray(start, path), out var hit, path.Length() + radius) && hit.Normal != Vector3.Zero)
        {
            normal = hit.Normal;
            var target = hit.Point + (normal * radius);
            depth = Vector3.Distance(position, target);
            position = target;
            return true;
        }

        // Something moved into the rope: out through the nearest face of the collider's box.
        normal = NearestFace(bounds, position, out depth);
        position += normal * depth;
        return true;
    }

    /// <summary>The outward normal of the face of <paramref name="bounds"/> nearest to the inside point, and how far that face is.</summary>
    private static Vector3 NearestFace(Bounds bounds, Vector3 point, out float depth)
    {
        var min = point - bounds.Min;
        var max = bounds.Max - point;
        (depth, var normal) = (min.X, -Vector3.UnitX);
        Pick(max.X, Vector3.UnitX, ref depth, ref normal);
        Pick(min.Y, -Vector3.UnitY, ref depth, ref normal);
        Pick(max.Y, Vector3.UnitY, ref depth, ref normal);
        Pick(min.Z, -Vector3.UnitZ, ref depth, ref normal);
        Pick(max.Z, Vector3.UnitZ, ref depth, ref normal);
        return normal;

        static void Pick(float candidate, Vector3 direction, ref float depth, ref Vector3 normal)
        {
            if (candidate < depth)
            {
                (depth, normal) = (candidate, direction);
            }
        }
    }

    private bool IsCarried(Collider collider)
    {
        var body = collider.AttachedRigidbody;
        if (body is null)
        {
            return false;
        }

        foreach (var component in GameObject.Components)
        {
            if (component is RopeConnection { Acts: true } connection && connection.rigidbody == body)
            {
                return true;
            }
        }

        return false;
    }
}
