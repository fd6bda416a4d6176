using System.Numerics;

namespace Slashfall.Engine.Physics.Contacts;

/// <summary>
/// A solid contact as one side sees it. The engine reuses these objects: read them inside the
/// listener call and copy what you need to keep.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _points = new ContactPoint[4];
    private int _count;

    /// <summary>The collider of the other side.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider of this side.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other side's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.Attached;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>This side's velocity minus the other's, both taken before the step that touched.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _count;

    /// <summary>The contact points; empty on exit.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _points.AsSpan(0, _count);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"collision has {_count} contacts");

    /// <summary>Copies the contact points into <paramref name="into"/> (cleared first); returns their number.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        into.AddRange(Contacts);
        return _count;
    }

    internal void Reset(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
        _count = 0;
        RelativeVelocity = Vector3.Zero;
    }

    internal void SetRelativeVelocity(Vector3 v) => RelativeVelocity = v;

    internal void Clear() => _count = 0;

    internal void Add(Vector3 point, Vector3 normal, float separation)
    {
        if (_count < _points.Length)
        {
            _points[_count++] = new ContactPoint(point, normal, separation, ThisCollider, Collider);
        }
    }
}
