using System.Numerics;

namespace Slashfall.Engine.Physics.Queries;

/// <summary>What a ray or sweep found. <see cref="Normal"/> faces back toward the caster.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider)
{
    /// <summary>The hit collider's rigid body, or null for a static collider or a miss.</summary>
    public Rigidbody? Rigidbody => Collider?.Attached;

    public Transform? Transform => Collider?.Transform;

    public GameObject? GameObject => Collider?.GameObject;
}

/// <summary>One ray of a batched cast.</summary>
public readonly record struct RaycastCommand(
    Vector3 Origin,
    Vector3 Direction,
    float MaxDistance = float.PositiveInfinity,
    int LayerMask = Layers.DefaultQueryMask,
    QueryTriggerInteraction TriggerInteraction = QueryTriggerInteraction.UseGlobal);
