using System.Numerics;

namespace Slashfall.Engine.Physics.Contacts;

/// <summary>
/// One point of a solid contact as one side sees it: <see cref="Normal"/> points out of the other
/// collider toward this one; <see cref="Separation"/> is negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
