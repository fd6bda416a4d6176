using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using static Slashfall.Engine.Slicing.Geometry.VertexSide;

namespace Slashfall.Engine.Slicing.Geometry;

public sealed partial class PlaneCutter
{
    /// <summary>Copies what the cut worked out into two new meshes of exactly the right size.</summary>
    private PlaneCutResult Assemble(Mesh source, int capSubMesh)
    {
        var subMeshes = source.SubMeshCount;
        var capTarget = FillCaps ? ((uint)capSubMesh < (uint)subMeshes ? capSubMesh : subMeshes) : -1;
        // Cap vertices only when there is a cap: an open surface has cut points but nothing to fill.
        var hasCap = _capTriangles.Count > 0 || _negativeCapTriangles.Count > 0;
        var caps = capTarget >= 0 && hasCap ? _welder.Count : 0;
        var extra = _cutCount + caps;
        var positiveArrays = new HalfArrays(_positiveVertexCount + extra, _hasNormals, _hasUvs, _hasColors);
        var negativeArrays = new HalfArrays(_negativeVertexCount + extra, _hasNormals, _hasUvs, _hasColors);
        CopyKeptVertices(ref positiveArrays, ref negativeArrays);
        var positive = BuildHalf(source, isPositive: true, capTarget, positiveArrays);
        var negative = BuildHalf(source, isPositive: false, capTarget, negativeArrays);
        return new PlaneCutResult(positive, negative, _capCenter, _capArea);
    }

    private Mesh BuildHalf(Mesh source, bool isPositive, int capTarget, HalfArrays arrays)
    {
        var own = isPositive ? _positiveVertexCount : _negativeVertexCount;
        var cutBase = own;
        var capBase = own + _cutCount;
        var caps = arrays.Positions.Length - capBase;
        var capNormal = isPositive ? -_planeNormal : _planeNormal;

        var mesh = new Mesh(source.Name);
        var positions = arrays.Positions;
        _cutPositions.Items.AsSpan(0, _cutCount).CopyTo(positions.AsSpan(cutBase));
        _welder.Positions.AsSpan(0, caps).CopyTo(positions.AsSpan(capBase));
        mesh.Vertices = positions;
        // Cut and cap points lie between kept vertices and the other side: they can widen the box.
        var bounds = arrays.Bounds;
        Encapsulate(ref bounds, positions.AsSpan(cutBase, _cutCount));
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
        var capSource = !isPositive && _separateNegativeCap ? _negativeCapTriangles : _capTriangles;
        var subMeshes = source.SubMeshCount;
        for (var s = 0; s < subMeshes || s == capTarget; s++)
        {
            var kept = s < subMeshes ? lists[s].AsSpan() : [];
            var capCount = s == capTarget && caps > 0 ? capSource.Count : 0;
            var triangles = NewArray<int>(kept.Length + capCount);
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
    /// Grows the box over the points exactly as one <see cref="Bounds.Encapsulate(Vector3)"/> per
    /// point would, without taking the time of every one. Each of those goes from centre and size
    /// to corners and back, a long chain of roundings, and most cut points lie inside the box
    /// already. A point strictly inside leaves the corners as they are, so its step only rounds the
    /// box again; once such a step has left the box bit for bit unchanged, the next one inside
    /// would too, and is skipped.
    /// </summary>
    private static void Encapsulate(ref Bounds bounds, ReadOnlySpan<Vector3> points)
    {
        var settled = false;
        var min = bounds.Min;
        var max = bounds.Max;
        foreach (var p in points)
        {
            var strictlyInside = (min.X < p.X) & (min.Y < p.Y) & (min.Z < p.Z) & (p.X < max.X) & (p.Y < max.Y) & (p.Z < max.Z);
            if (settled && strictlyInside)
            {
                continue;
            }

            var before = bounds;
            bounds.Encapsulate(p);
            settled = strictlyInside && SameBits(before, bounds);
            min = bounds.Min;
            max = bounds.Max;
        }
    }

    private static bool SameBits(Bounds a, Bounds b)
        => SameBits(a.Center, b.Center) && SameBits(a.Extents, b.Extents);

    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// Writes cap triangles in the half's numbering. They turn counter-clockwise seen from the
    /// positive side, facing the positive half: that is the outside of the negative half, so the
    /// positive half gets them flipped.
    /// </summary>
    private static void WriteCap(ReadOnlySpan<int> cap, Span<int> target, int capBase, bool flip)
    {
        for (var k = 0; k + 2 < cap.Length; k += 3)
        {
            target[k] = capBase + cap[k];
            target[k + 1] = capBase + (flip ? cap[k + 2] : cap[k + 1]);
            target[k + 2] = capBase + (flip ? cap[k + 1] : cap[k + 2]);
        }
    }

    /// <summary>
    /// Copies every kept input vertex to its half (to both for vertices on the plane), a run of
    /// neighbours on the same side at a time, then takes each half's bounds from what it got.
    /// </summary>
    private void CopyKeptVertices(ref HalfArrays positive, ref HalfArrays negative)
    {
        var count = _vertexCount;
        var words = _vertexWord.AsSpan(0, count);
        int kp = 0, kn = 0;
        var start = 0;
        while (start < count)
        {
            // Meshes keep neighbouring vertices together, so sides come in long runs.
            var code = words[start] & SideMask;
            var end = RunEnd(words, start, code);

            var length = end - start;
            if ((code & (Positive | OnPlane)) != 0)
            {
                CopyRun(start, length, positive, kp);
                kp += length;
            }

            if ((code & (Negative | OnPlane)) != 0)
            {
                CopyRun(start, length, negative, kn);
                kn += length;
            }

            start = end;
        }

        positive.Bounds = kp > 0 ? BoundsOf(positive.Positions.AsSpan(0, kp)) : default;
        negative.Bounds = kn > 0 ? BoundsOf(negative.Positions.AsSpan(0, kn)) : default;
    }

    /// <summary>Where the run of vertices with side <paramref name="code"/> that starts at <paramref name="start"/> ends.</summary>
    private static int RunEnd(ReadOnlySpan<int> words, int start, int code)
    {
        var end = start + 1;
        if (Vector256.IsHardwareAccelerated)
        {
            var mask = Vector256.Create(SideMask);
            var side = Vector256.Create(code);
            ref var first = ref MemoryMarshal.GetReference(words);
            while (end + 8 <= words.Length)
            {
                var differs = ~Vector256.Equals(Vector256.LoadUnsafe(ref first, (nuint)end) & mask, side);
                var bits = differs.ExtractMostSignificantBits();
                if (bits != 0)
                {
                    return end + BitOperations.TrailingZeroCount(bits);
                }

                end += 8;
            }
        }

        while (end < words.Length && (words[end] & SideMask) == code)
        {
            end++;
        }

        return end;
    }

    private void CopyRun(int start, int length, in HalfArrays half, int at)
    {
        CopyRun(_vertices, start, length, half.Positions, at);
        if (_hasNormals)
        {
            CopyRun(_normals, start, length, half.Normals, at);
        }

        if (_hasUvs)
        {
            CopyRun(_uvs, start, length, half.Uvs, at);
        }

        if (_hasColors)
        {
            CopyRun(_colors, start, length, half.Colors, at);
        }
    }

    private static void CopyRun<T>(T[] source, int start, int length, T[] target, int at)
        where T : struct
    {
        // A block copy only pays off beyond a few elements; short runs go one by one.
        if (length > 8)
        {
            source.AsSpan(start, length).CopyTo(target.AsSpan(at, length));
            return;
        }

        var from = source.AsSpan(start, length);
        var to = target.AsSpan(at, length);
        for (var k = 0; k < from.Length; k++)
        {
            to[k] = from[k];
        }
    }

    private static Bounds BoundsOf(ReadOnlySpan<Vector3> points)
    {
        // Four independent chains: one min after another waits on the last, four in step do not.
        // Min and max do not care about order, so the box is the same.
        Vector3 min0 = new(float.MaxValue), max0 = new(float.MinValue);
        Vector3 min1 = min0, max1 = max0, min2 = min0, max2 = max0, min3 = min0, max3 = max0;
        var i = 0;
        for (; i + 4 <= points.Length; i += 4)
        {
            min0 = Vector3.Min(min0, points[i]);
            max0 = Vector3.Max(max0, points[i]);
            min1 = Vector3.Min(min1, points[i + 1]);
            max1 = Vector3.Max(max1, points[i + 1]);
            min2 = Vector3.Min(min2, points[i + 2]);
            max2 = Vector3.Max(max2, points[i + 2]);
            min3 = Vector3.Min(min3, points[i + 3]);
            max3 = Vector3.Max(max3, points[i + 3]);
        }

        for (; i < points.Length; i++)
        {
            min0 = Vector3.Min(min0, points[i]);
            max0 = Vector3.Max(max0, points[i]);
        }

        var min = Vector3.Min(Vector3.Min(min0, min1), Vector3.Min(min2, min3));
        var max = Vector3.Max(Vector3.Max(max0, max1), Vector3.Max(max2, max3));
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// An array for a half, every element of which is written before the mesh is handed out. Below
    /// the large-object size a plain new array is cheaper: the runtime hands it out pre-cleared from
    /// the thread's allocation buffer, while skipping the clear goes through a slow runtime call.
    /// </summary>
    private static T[] NewArray<T>(int count)
        where T : unmanaged
        => (long)count * Unsafe.SizeOf<T>() < LargeObjectBytes ? new T[count] : GC.AllocateUninitializedArray<T>(count);

    // Arrays this big go to the large-object heap, which is not pre-cleared.
    private const int LargeObjectBytes = 85_000;

    /// <summary>The vertex arrays of one half, allocated at their final size.</summary>
    private struct HalfArrays
    {
        public readonly Vector3[] Positions;
        public readonly Vector3[] Normals;
        public readonly Vector2[] Uvs;
        public readonly Vector4[] Colors;
        public Bounds Bounds;

        public HalfArrays(int count, bool normals, bool uvs, bool colors)
        {
            Positions = NewArray<Vector3>(count);
            Normals = normals ? NewArray<Vector3>(count) : [];
            Uvs = uvs ? NewArray<Vector2>(count) : [];
            Colors = colors ? NewArray<Vector4>(count) : [];
            Bounds = default;
        }
    }
}
