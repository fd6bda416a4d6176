using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using static Slashfall.Engine.Slicing.Geometry.VertexSide;

namespace Slashfall.Engine.Slicing.Geometry;

public sealed partial class PlaneCutter
{
    /// <summary>
    /// Classifies and numbers the vertices from the first on, eight at a time, exactly as the
    /// one-by-one loop of <see cref="Classify"/> does: the same distances and side codes (the distance is summed
    /// in the same order, (x·nx + y·ny) + z·nz, then the plane's offset added), the same words and
    /// on-plane entries, the counts carried on in <paramref name="counts"/>. Returns how many
    /// vertices it did, a multiple of eight; the rest is left to the caller.
    /// </summary>
    private static int ClassifyBlocks(ReadOnlySpan<Vector3> vertices, Span<int> words, Span<int> onPlaneNegative, Span<float> distances, Vector3 normal, float distance, float epsilon, ref SideCounts counts)
    {
        if (!Avx2.IsSupported || vertices.Length < 8)
        {
            return 0;
        }

        var blocks = vertices.Length / 8;
        ref var floats = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetReference(vertices));
        ref var word = ref MemoryMarshal.GetReference(words);
        ref var onPlaneWord = ref MemoryMarshal.GetReference(onPlaneNegative);
        ref var distance0 = ref MemoryMarshal.GetReference(distances);
        int positive = counts.Positive, negative = counts.Negative, onPlane = counts.OnPlane;
        // Each lane holds its vertex's step in the positive count in the low half and in the
        // negative count in the high half, so one prefix sum numbers both halves.
        var lowHalf = Vector256.Create(0xFFFF);
        var byOne = Vector256.Create(0, 0, 1, 2, 3, 4, 5, 6);
        var byTwo = Vector256.Create(0, 0, 0, 1, 2, 3, 4, 5);
        var byFour = Vector256.Create(0, 0, 0, 0, 0, 1, 2, 3);
        var nx = Vector256.Create(normal.X);
        var ny = Vector256.Create(normal.Y);
        var nz = Vector256.Create(normal.Z);
        var d = Vector256.Create(distance);
        var above = Vector256.Create(epsilon);
        var below = Vector256.Create(-epsilon);
        var magnitude = Vector256.Create(0x7FFFFFFF);
        var infinity = Vector256.Create(0x7F800000);
        // Eight vertices are 24 floats in three loads; each coordinate sits in lanes no other
        // coordinate uses across them, so two blends and one permute gather it in vertex order.
        var xOrder = Vector256.Create(0, 3, 6, 1, 4, 7, 2, 5);
        var yOrder = Vector256.Create(1, 4, 7, 2, 5, 0, 3, 6);
        var zOrder = Vector256.Create(2, 5, 0, 3, 6, 1, 4, 7);
        for (var block = 0; block < blocks; block++)
        {
            ref var at = ref Unsafe.Add(ref floats, block * 24);
            var a = Vector256.LoadUnsafe(ref at);
            var b = Vector256.LoadUnsafe(ref at, 8);
            var c = Vector256.LoadUnsafe(ref at, 16);
            var x = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(a, b, 0b1001_0010), c, 0b0010_0100), xOrder);
            var y = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(a, b, 0b0010_0100), c, 0b0100_1001), yOrder);
            var z = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(a, b, 0b0100_1001), c, 0b1001_0010), zOrder);
            var s = (x * nx + y * ny + z * nz) + d;
            s.StoreUnsafe(ref distance0, (nuint)(block * 8));

            var isAbove = Vector256.GreaterThan(s, above).AsInt32();
            var isBelow = Vector256.LessThan(s, below).AsInt32();
            var finite = Vector256.LessThan(s.AsInt32() & magnitude, infinity);
            var side = (isAbove & Vector256.Create((int)Positive))
                | (isBelow & Vector256.Create((int)Negative))
                | Vector256.AndNot(Vector256.Create((int)OnPlane), isAbove | isBelow);
            var code = Vector256.ConditionalSelect(finite, side, Vector256.Create((int)Invalid));

            var steps = (Vector256.Equals(code & Vector256.Create(Positive | OnPlane), Vector256<int>.Zero) + Vector256<int>.One)
                | ((Vector256.Equals(code & Vector256.Create(Negative | OnPlane), Vector256<int>.Zero) + Vector256<int>.One) << 16);
            var sum = steps + Avx2.Blend(Avx2.PermuteVar8x32(steps, byOne), Vector256<int>.Zero, 0b0000_0001);
            sum += Avx2.Blend(Avx2.PermuteVar8x32(sum, byTwo), Vector256<int>.Zero, 0b0000_0011);
            sum += Avx2.Blend(Avx2.PermuteVar8x32(sum, byFour), Vector256<int>.Zero, 0b0000_1111);
            var before = sum - steps;
            var positiveIndex = Vector256.Create(positive) + (before & lowHalf);
            var negativeIndex = Vector256.Create(negative) + Vector256.ShiftRightLogical(before, 16);
            var index = Vector256.ConditionalSelect(Vector256.Equals(code, Vector256.Create((int)Negative)), negativeIndex, positiveIndex);
            ((index << SideBits) | code).StoreUnsafe(ref word, (nuint)(block * 8));
            negativeIndex.StoreUnsafe(ref onPlaneWord, (nuint)(block * 8));

            var total = sum.GetElement(7);
            positive += total & 0xFFFF;
            negative += total >>> 16;
            onPlane += BitOperations.PopCount(Vector256.Equals(code, Vector256.Create((int)OnPlane)).ExtractMostSignificantBits());
        }

        counts = new SideCounts(positive, negative, onPlane);
        return blocks * 8;
    }

    /// <summary>How many vertices so far belong to each half, and how many of them lie on the plane.</summary>
    private readonly record struct SideCounts(int Positive, int Negative, int OnPlane);

    /// <summary>The side code of a point at signed distance <paramref name="s"/> from the plane.</summary>
    private static int SideCode(float s, float epsilon)
    {
        // Branch-free: along a sphere's rings the side flips too often to predict.
        var above = Bit(s > epsilon);
        var below = Bit(s < -epsilon);
        var broken = Bit(!float.IsFinite(s));
        var on = (above | below | broken) ^ 1;
        return ((above | (below << 1) | (on << 2)) & (broken - 1)) | (broken << 3);
    }
}
