/*
 * Turns the cutter's working data into the two finished meshes, one for each side of the plane.
 * Assemble sizes the arrays and picks the sub-mesh for the cap, CopyKeptVertices fills the front
 * of both halves' arrays, and BuildHalf appends the cut and cap points and writes the triangles.
 * Each half numbers its vertices in three runs, kept, then cut, then cap, and the triangle indices
 * rely on that order. The side of each vertex, the counts, the cut points and the cap triangles
 * must already be in the cutter's fields, which are only read here.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using static Slashfall.Engine.Slicing.VertexSide;

namespace Slashfall.Engine.Slicing;

public sealed partial class PlaneCutter
{
    /// <summary>Copies what the cut worked out into two new meshes of exactly the right size.</summary>
    private PlaneCutResult Assemble(Mesh source, int capSubMesh)
    {
        var subMeshes = source.SubMeshCount;
        // The cast to uint turns a negative index into a huge one, so a single test rejects both
        // ends. With 3 sub-meshes, a capSubMesh of 2 puts the cap in the last one, while -1 gives
        // 3, a new sub-mesh after the source's. With FillCaps off the target is -1, which no
        // sub-mesh index matches.
        var capTarget = FillCaps ? ((uint)capSubMesh < (uint)subMeshes ? capSubMesh : subMeshes) : -1;
        // Cap vertices only when there is a cap: an open surface has cut points but nothing to fill.
        var hasCap = _capTriangles.Count > 0 || _negativeCapTriangles.Count > 0;
        var caps = capTarget >= 0 && hasCap ? _welder.Count : 0;
        var extra = _cutCount + caps;
        var positiveArrays = new HalfArrays(_positiveVertexCount + extra, _hasNormals, _hasUvs, _hasColors);
        var negativeArrays = new HalfArrays(_negativeVertexCount + extra, _hasNormals, _hasUvs, _hasColors);
        // Must come before BuildHalf, which starts from the bounds taken here and writes only
        // behind the kept vertices.
        CopyKeptVertices(ref positiveArrays, ref negativeArrays);
        var positive = BuildHalf(source, isPositive: true, capTarget, positiveArrays);
        var negative = BuildHalf(source, isPositive: false, capTarget, negativeArrays);
        return new PlaneCutResult(positive, negative, _capCenter, _capArea);
    }

    /// <summary>
    /// Completes one half from arrays whose kept run is already filled; both halves get the same
    /// cut points and cap points, each at its own offsets.
    /// </summary>
    private Mesh BuildHalf(Mesh source, bool isPositive, int capTarget, HalfArrays arrays)
    {
        var own = isPositive ? _positiveVertexCount : _negativeVertexCount;
        var cutBase = own;
        var capBase = own + _cutCount;
        // Whatever is left behind the kept and cut runs is the cap run, so this is 0 when Assemble
        // reserved none.
        var caps = arrays.Positions.Length - capBase;
        // The cap faces out of its half: against the plane normal on the positive half, along it
        // on the negative one.
        var capNormal = isPositive ? -_planeNormal : _planeNormal;

        var mesh = new Mesh(source.Name);
        var positions = arrays.Positions;
        // The working arrays can be longer than their contents, so copies are limited by count.
        _cutPositions.Items.AsSpan(0, _cutCount).CopyTo(positions.AsSpan(cutBase));
        _welder.Positions.AsSpan(0, caps).CopyTo(positions.AsSpan(capBase));
        mesh.Vertices = positions;
        // Cut and cap points lie between kept vertices and the other side: they can widen the box.
        var bounds = arrays.Bounds;
        foreach (var p in positions.AsSpan(cutBase, _cutCount))
        {
            bounds.Encapsulate(p);
        }

        mesh.Bounds = bounds;

        if (_hasNormals)
        {
            _cutNormals.Items.AsSpan(0, _cutCount).CopyTo(arrays.Normals.AsSpan(cutBase));
            arrays.Normals.AsSpan(capBase, caps).Fill(capNormal);
            mesh.Normals = arrays.Normals;
        }

        if (_hasUvs)
        {
            _cutUvs.Items.AsSpan(0, _cutCount).CopyTo(arrays.Uvs.AsSpan(cutBase));
            _welder.Planar.AsSpan(0, caps).CopyTo(arrays.Uvs.AsSpan(capBase));
            mesh.Uvs = arrays.Uvs;
        }

        if (_hasColors)
        {
            _cutColors.Items.AsSpan(0, _cutCount).CopyTo(arrays.Colors.AsSpan(cutBase));
            _welder.Colors.AsSpan(0, caps).CopyTo(arrays.Colors.AsSpan(capBase));
            mesh.Colors = arrays.Colors;
        }

        var lists = isPositive ? _positiveTriangles : _negativeTriangles;
        // Both halves share one cap triangulation unless the cutter made a separate one for the
        // negative half.
        var capSource = !isPositive && _separateNegativeCap ? _negativeCapTriangles : _capTriangles;
        var subMeshes = source.SubMeshCount;
        // The second condition gives one extra turn when the cap has a sub-mesh of its own, at
        // index subMeshes.
        for (var s = 0; s < subMeshes || s == capTarget; s++)
        {
            var kept = s < subMeshes ? lists[s].AsSpan() : [];
            var capCount = s == capTarget && caps > 0 ? capSource.Count : 0;
            var triangles = GC.AllocateUninitializedArray<int>(kept.Length + capCount);
            // Kept triangles are copied unchanged, so their indices must already follow this
            // half's vertex order.
            kept.CopyTo(triangles);
            if (capCount > 0)
            {
                WriteCap(capSource.AsSpan(), triangles.AsSpan(kept.Length), capBase, flip: isPositive);
            }

            mesh.SetTriangles(triangles, s);
        }

        return mesh;
    }

    /// <summary>
    /// Writes cap triangles in the half's numbering. They turn counter-clockwise seen from the
    /// positive side, facing the positive half: that is the outside of the negative half, so the
    /// positive half gets them flipped.
    /// </summary>
    private static void WriteCap(ReadOnlySpan<int> cap, Span<int> target, int capBase, bool flip)
    {
        for (var k = 0; k + 2 < cap.Length; k += 3)
        {
            // Swapping the last two corners reverses the winding: with capBase 10, the triangle 0,
            // 1, 2 becomes 10, 12, 11 when flipped.
            target[k] = capBase + cap[k];
            target[k + 1] = capBase + (flip ? cap[k + 2] : cap[k + 1]);
            target[k + 2] = capBase + (flip ? cap[k + 1] : cap[k + 2]);
        }
    }

    /// <summary>
    /// Copies every kept input vertex to its half (to both for vertices on the plane) in one pass
    /// over the input, taking each half's bounds on the way.
    /// </summary>
    private void CopyKeptVertices(ref HalfArrays positive, ref HalfArrays negative)
    {
        var count = _vertexCount;
        var words = _vertexWord.AsSpan(0, count);
        var vertices = _vertices.AsSpan(0, count);
        // An absent attribute becomes an empty span, which the loop tests by length before
        // touching the half's equally empty array.
        var normals = _hasNormals ? _normals.AsSpan(0, count) : default;
        var uvs = _hasUvs ? _uvs.AsSpan(0, count) : default;
        var colors = _hasColors ? _colors.AsSpan(0, count) : default;
        Vector3 pMin = new(float.MaxValue), pMax = new(float.MinValue), nMin = pMin, nMax = pMax;
        int kp = 0, kn = 0;
        for (var i = 0; i < words.Length; i++)
        {
            var code = words[i];
            var v = vertices[i];
            // Vertices keep their input order. For sides positive, on-plane, negative, positive,
            // the positive half takes inputs 0, 1 and 3, and the negative half takes 1 and 2. A
            // vertex with none of these bits goes to neither half.
            if ((code & (Positive | OnPlane)) != 0)
            {
                positive.Positions[kp] = v;
                pMin = Vector3.Min(pMin, v);
                pMax = Vector3.Max(pMax, v);
                if (normals.Length != 0)
                {
                    positive.Normals[kp] = normals[i];
                }

                if (uvs.Length != 0)
                {
                    positive.Uvs[kp] = uvs[i];
                }

                if (colors.Length != 0)
                {
                    positive.Colors[kp] = colors[i];
                }

                kp++;
            }

            if ((code & (Negative | OnPlane)) != 0)
            {
                negative.Positions[kn] = v;
                nMin = Vector3.Min(nMin, v);
                nMax = Vector3.Max(nMax, v);
                if (normals.Length != 0)
                {
                    negative.Normals[kn] = normals[i];
                }

                if (uvs.Length != 0)
                {
                    negative.Uvs[kn] = uvs[i];
                }

                if (colors.Length != 0)
                {
                    negative.Colors[kn] = colors[i];
                }

                kn++;
            }
        }

        // With no kept vertex the minimum and maximum are still inverted, so the default box is
        // used instead.
        positive.Bounds = kp > 0 ? Bounds.FromMinMax(pMin, pMax) : default;
        negative.Bounds = kn > 0 ? Bounds.FromMinMax(nMin, nMax) : default;
    }

    /// <summary>The vertex arrays of one half, allocated at their final size.</summary>
    private struct HalfArrays
    {
        public readonly Vector3[] Positions;
        public readonly Vector3[] Normals;
        public readonly Vector2[] Uvs;
        public readonly Vector4[] Colors;
        /// <summary>
        /// Set after construction, which is why CopyKeptVertices takes the struct by reference: in
        /// a copy the arrays would still be shared but the box would be lost.
        /// </summary>
        public Bounds Bounds;

        public HalfArrays(int count, bool normals, bool uvs, bool colors)
        {
            // Every element is written before the mesh is handed out.
            Positions = GC.AllocateUninitializedArray<Vector3>(count);
            Normals = normals ? GC.AllocateUninitializedArray<Vector3>(count) : [];
            Uvs = uvs ? GC.AllocateUninitializedArray<Vector2>(count) : [];
            Colors = colors ? GC.AllocateUninitializedArray<Vector4>(count) : [];
            Bounds = default;
        }
    }
}
