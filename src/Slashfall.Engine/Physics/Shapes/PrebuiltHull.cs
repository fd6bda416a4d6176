using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Physics.Shapes;

/// <summary>
/// A mesh's hull built ahead of time, off the main thread (a cut half's, on the slicer's worker):
/// the solver shape in the mesh's own frame at one world scale, with its mass, centre and inertia
/// already worked out. A <see cref="MeshCollider"/> given one for its mesh only places it in its
/// body instead of building the hull again in the frame the half appears.
/// </summary>
internal sealed class PrebuiltHull
{
    private readonly HullColliderShape _shape;
    private readonly int _meshVersion;
    private Collider? _holder;

    private PrebuiltHull(HullColliderShape shape, Rendering.Mesh mesh, Vector3 scale)
    {
        _shape = shape;
        Mesh = mesh;
        _meshVersion = mesh.Version;
        Scale = scale;
    }

    public Rendering.Mesh Mesh { get; }

    /// <summary>The hull itself, at the body's origin at <see cref="Scale"/>.</summary>
    public HullColliderShape Hull => _shape;

    public Vector3 Scale { get; }

    /// <summary>
    /// The hull of <paramref name="mesh"/> at <paramref name="scale"/>, or null when its points are
    /// not a usable hull (the collider then builds its fallback on the main thread, with the warning).
    /// Touches nothing but the mesh's vertices: safe on any thread while the mesh is not edited.
    /// </summary>
    public static PrebuiltHull? TryBuild(Rendering.Mesh mesh, Vector3 scale)
    {
        if (!MathUtil.IsFinite(scale))
        {
            return null;
        }

        var placement = new ShapePlacement(Vector3.Zero, Quaternion.Identity, scale);
        var points = HullBuilder.PlacePoints(mesh.Vertices, placement);
        if (points is null || !HullBuilder.HasVolume(points))
        {
            return null;
        }

        try
        {
            // The shape's constructor works out its mass, centre and inertia: the costly part.
            return new PrebuiltHull(new HullColliderShape(HullBuilder.Sampled(points), null), mesh, scale);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Whether this hull still stands for <paramref name="mesh"/> built at <paramref name="scale"/>.</summary>
    public bool Fits(Rendering.Mesh? mesh, Vector3 scale) =>
        ReferenceEquals(mesh, Mesh) && mesh.Version == _meshVersion && scale == Scale;

    /// <summary>
    /// The hull placed in its body: the shape itself where it sits at the body's origin and no body
    /// or other collider holds it, else a moved copy of it.
    /// </summary>
    public RigidBodyShape Place(in ShapePlacement placement, Collider owner)
    {
        if (placement.IsIdentityAt(Vector3.Zero) && _shape.RigidBody is null && (_holder is null || ReferenceEquals(_holder, owner)))
        {
            _holder = owner;
            _shape.Owner = owner;
            return _shape;
        }

        // The moved copy only reads the hull's support points and cached mass; the hull itself joins no body.
        return new OffsetColliderShape(_shape, placement.Translation, JMatrix.CreateFromQuaternion(placement.Rotation), owner);
    }
}
