using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Engine.Physics.Shapes;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// One accepted cut of one body: every mesh in the body's hierarchy taken on the main thread,
/// cut on workers, then turned into two halves on the main thread. Each half is a copy of the
/// whole body (all components with their scene-set values) that keeps the pieces on its side:
/// cut meshes get their half and a convex-hull collider, whole limbs of the other side lose their
/// mesh, colliders, rigid body and joints, and joints to those limbs go too.
/// </summary>
internal sealed class BodyCut
{
    // A sliver keeps at least this share of its limb's mass: a piece a thousand times lighter than
    // the limbs jointed to it makes the solver blow up (halves spinning for ever, then lost to NaN).
    private const float MinimumMassShare = 0.1f;

    // A sliver can barely turn: held at a joint between limbs far heavier, the solver leaves it
    // trembling in place for ever, which keeps its whole half awake. It is damped to rest instead.
    private const float SliverAngularDrag = 20f;

    // A pivot is a socket of some size, not a point: a cut this close to it leaves both parts of
    // the limb holding there, so a body cut down the middle falls as two halves, not as loose limbs.
    private const float PivotReach = 0.05f;

    private readonly List<GameObject> _objects = [];

    // Every joint's pivot in world space when the cut was taken, by object and by joint on it.
    private readonly List<(int Object, int Joint, System.Numerics.Vector3 Anchor)> _jointAnchors = [];

    private BodyCut(GameObject root, SliceJob job, Material? crossSection)
    {
        Root = root;
        Job = job;
        CrossSection = crossSection;
    }

    public GameObject Root { get; }

    public SliceJob Job { get; }

    public Material? CrossSection { get; }

    /// <summary>Objects in the body's hierarchy: each half copies all of them.</summary>
    public int ObjectCount => _objects.Count;

    /// <summary>Takes the meshes of <paramref name="root"/>'s active hierarchy; main thread, no copying of mesh data.</summary>
    public static BodyCut Take(GameObject root, System.Numerics.Plane worldPlane, Material? crossSection)
    {
        var cut = new BodyCut(root, new SliceJob(worldPlane), crossSection);
        Flatten(root.Transform, cut._objects);
        for (var i = 0; i < cut._objects.Count; i++)
        {
            var obj = cut._objects[i];
            var joints = obj.GetComponents<Joint>();
            for (var j = 0; j < joints.Count; j++)
            {
                cut._jointAnchors.Add((i, j, joints[j].Transform.TransformPoint(joints[j].anchor)));
            }

            if (!obj.ActiveInHierarchy || obj.GetComponent<MeshFilter>() is not { mesh: { VertexCount: > 0 } mesh })
            {
                continue;
            }

            var capSubMesh = CapSubMeshOf(mesh, obj.GetComponent<MeshRenderer>(), crossSection);
            cut.Job.Pieces.Add(new PieceCut(i, mesh, obj.Transform.LocalToWorldMatrix, worldPlane, capSubMesh, obj.Transform.LossyScale));
        }

        return cut;
    }

    /// <summary>
    /// Builds the halves from the finished job (main thread). The original is destroyed at the end
    /// of the frame when <paramref name="destroyOriginal"/> is set.
    /// </summary>
    public SliceResult Apply(Scene scene, bool destroyOriginal)
    {
        // The halves take the body's place: same parent, same world placement.
        var place = Root.Transform;
        var positive = scene.Instantiate(Root, place.Position, place.Rotation, place.Parent);
        var negative = scene.Instantiate(Root, place.Position, place.Rotation, place.Parent);
        var positiveObjects = new List<GameObject>(_objects.Count);
        var negativeObjects = new List<GameObject>(_objects.Count);
        Flatten(positive.Transform, positiveObjects);
        Flatten(negative.Transform, negativeObjects);
        if (positiveObjects.Count != _objects.Count || negativeObjects.Count != _objects.Count)
        {
            // A copy skips objects destroyed this very frame; the pieces no longer line up.
            Log.Warning($"cut of '{Root.Name}' dropped: its hierarchy changed while it was being cut", Root);
            scene.Destroy(positive);
            scene.Destroy(negative);
            return SliceResult.NotSliced;
        }

        var items = new List<SlicedMeshItem>();
        var strippedFromPositive = new HashSet<Rigidbody>();
        var strippedFromNegative = new HashSet<Rigidbody>();
        foreach (var piece in Job.Pieces)
        {
            var i = piece.Index;
            switch (piece.Outcome)
            {
                case PlaneSide.Both:
                    var limb = _objects[i].GetComponent<Rigidbody>();
                    Dress(scene, positiveObjects[i], limb, piece.Result.Positive, piece.PositiveHull, piece.PositiveShare);
                    Dress(scene, negativeObjects[i], limb, piece.Result.Negative, piece.NegativeHull, 1f - piece.PositiveShare);
                    items.Add(new SlicedMeshItem(_objects[i], piece.Result.Positive, piece.Result.Negative, piece.WorldCapCenter, piece.Result.CapArea));
                    break;
                case PlaneSide.Positive:
                    Strip(scene, negativeObjects[i], strippedFromNegative);
                    break;
                case PlaneSide.Negative:
                    Strip(scene, positiveObjects[i], strippedFromPositive);
                    break;
            }
        }

        RemoveJointsTo(scene, positive, strippedFromPositive);
        RemoveJointsTo(scene, negative, strippedFromNegative);
        SortJointsOfCutLimbs(scene, positiveObjects, negativeObjects);
        CarryMotion(positiveObjects, strippedFromPositive);
        CarryMotion(negativeObjects, strippedFromNegative);

        var center = Job.WorldCutCenter;
        MarkCharacter(positive, center);
        MarkCharacter(negative, center);
        if (destroyOriginal)
        {
            scene.Destroy(Root);
        }

        return new SliceResult(true, [.. items], positive, negative, center);
    }

    /// <summary>The cap sub-mesh of a mesh cut before (its last, drawn with the cross-section material), or -1 for a new one.</summary>
    private static int CapSubMeshOf(Mesh mesh, MeshRenderer? renderer, Material? crossSection)
    {
        if (renderer is null || crossSection is null || mesh.SubMeshCount == 0 || renderer.sharedMaterials.Length != mesh.SubMeshCount)
        {
            return -1;
        }

        var last = renderer.sharedMaterials[^1];
        // A renderer's own copy of a material keeps the name.
        return ReferenceEquals(last, crossSection) || (last is not null && last.Name == crossSection.Name) ? mesh.SubMeshCount - 1 : -1;
    }

    /// <summary>Gives a half's piece its new mesh, the cross-section material and a hull collider (built by the worker when it could).</summary>
    private void Dress(Scene scene, GameObject piece, Rigidbody? limb, Mesh mesh, PrebuiltHull? hull, float massShare)
    {
        if (piece.GetComponent<MeshFilter>() is { } filter)
        {
            filter.mesh = mesh;
        }

        if (piece.GetComponent<MeshRenderer>() is { } renderer && CrossSection is not null && renderer.sharedMaterials.Length < mesh.SubMeshCount)
        {
            // Sub-meshes past the list draw with the last material: keep that for the old ones.
            var last = renderer.sharedMaterials.Length > 0 ? renderer.sharedMaterials[^1] : null;
            for (var s = renderer.sharedMaterials.Length; s < mesh.SubMeshCount - 1; s++)
            {
                renderer.SetSharedMaterial(s, last);
            }

            renderer.SetSharedMaterial(mesh.SubMeshCount - 1, CrossSection);
        }

        foreach (var collider in piece.GetComponents<Collider>())
        {
            if (collider is MeshCollider meshCollider)
            {
                meshCollider.sharedMesh = mesh;
                meshCollider.Prebuilt = hull;
                continue;
            }

            // The old shape was the whole limb's: the half gets the hull of its own mesh.
            var replacement = piece.AddComponent<MeshCollider>();
            replacement.sharedMesh = mesh;
            replacement.Prebuilt = hull;
            replacement.isTrigger = collider.isTrigger;
            collider.Enabled = false;
            scene.Destroy(collider);
        }

        if (piece.GetComponent<Rigidbody>() is { } body)
        {
            var limbMass = body.mass;
            body.mass = MathF.Max(limbMass * MathF.Max(massShare, MinimumMassShare), 0.001f);
            if (massShare < MinimumMassShare)
            {
                body.angularDrag = MathF.Max(body.angularDrag, SliverAngularDrag);

                // Its own hull would give it the mass of a tenth of the limb but the turning inertia
                // of a crumb (a million times less than the limb's); it keeps a tenth of that too.
                if (limb?.Body is { } whole)
                {
                    body.InertiaFloorPerKilogram = BodyInertia.MomentsPerKilogram(whole) * (MinimumMassShare * limbMass / body.mass);
                }
            }
        }
    }

    /// <summary>Takes a limb of the other side out of a half; the object stays so its children keep their place.</summary>
    private static void Strip(Scene scene, GameObject piece, HashSet<Rigidbody> stripped)
    {
        foreach (var component in piece.Components)
        {
            if (component is MeshRenderer or MeshFilter or Collider or Joint or Rigidbody)
            {
                if (component is Rigidbody body)
                {
                    stripped.Add(body);
                }

                component.Enabled = false;
                scene.Destroy(component);
            }
        }
    }

    private static void RemoveJointsTo(Scene scene, GameObject half, HashSet<Rigidbody> stripped)
    {
        if (stripped.Count == 0)
        {
            return;
        }

        foreach (var joint in half.GetComponentsInChildren<Joint>(includeInactive: true))
        {
            if (joint.connectedBody is { } other && stripped.Contains(other))
            {
                joint.Enabled = false;
                scene.Destroy(joint);
            }
        }
    }

    /// <summary>
    /// A limb cut in two is held at its pivots by the part the pivot lies in, not by both parts: each
    /// joint on a cut limb, or to one, stays only in the half on whose side of the plane its world
    /// anchor lies (in both when the cut passes right through the pivot). Left in both, the far part of the limb would hang at a pivot it no longer
    /// reaches, and a thin slice of it, jointed between limbs thousands of times heavier, is flung by
    /// the solver until its numbers overflow.
    /// </summary>
    private void SortJointsOfCutLimbs(Scene scene, List<GameObject> positiveObjects, List<GameObject> negativeObjects)
    {
        var cutBodies = new HashSet<Rigidbody>();
        foreach (var piece in Job.Pieces)
        {
            if (piece.Outcome == PlaneSide.Both && _objects[piece.Index].GetComponent<Rigidbody>() is { } body)
            {
                cutBodies.Add(body);
            }
        }

        if (cutBodies.Count == 0)
        {
            return;
        }

        var plane = Job.WorldPlane;
        foreach (var (index, j, anchor) in _jointAnchors)
        {
            var obj = _objects[index];
            var joints = obj.GetComponents<Joint>();
            if (j >= joints.Count)
            {
                continue;
            }

            var joint = joints[j];
            var onCutLimb = (obj.GetComponent<Rigidbody>() is { } own && cutBodies.Contains(own))
                || (joint.connectedBody is { } other && cutBodies.Contains(other));
            if (!onCutLimb)
            {
                continue;
            }

            var distance = System.Numerics.Plane.DotCoordinate(plane, anchor);
            if (MathF.Abs(distance) <= PivotReach)
            {
                continue;
            }

            var farHalf = distance > 0f ? negativeObjects[index] : positiveObjects[index];
            var copies = farHalf.GetComponents<Joint>();
            if (j < copies.Count && !copies[j].IsDestroyed)
            {
                copies[j].Enabled = false;
                scene.Destroy(copies[j]);
            }
        }
    }

    /// <summary>Copies are made at rest; the halves fly on as the body flew.</summary>
    private void CarryMotion(List<GameObject> half, HashSet<Rigidbody> stripped)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            if (_objects[i].GetComponent<Rigidbody>() is not { isKinematic: false } source
                || half[i].GetComponent<Rigidbody>() is not { isKinematic: false } target
                || stripped.Contains(target))
            {
                continue;
            }

            target.Velocity = source.Velocity;
            target.AngularVelocity = source.AngularVelocity;
        }
    }

    private static void MarkCharacter(GameObject half, System.Numerics.Vector3 center)
    {
        if (half.GetComponent<SliceableCharacter>() is { } character)
        {
            character.CutCenter = center;
            character.IsCut = true;
        }
    }

    /// <summary>Every object of the hierarchy, depth first in child order: the same order for a body and its copies.</summary>
    private static void Flatten(Transform transform, List<GameObject> into)
    {
        into.Add(transform.GameObject);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Flatten(transform.GetChild(i), into);
        }
    }
}
