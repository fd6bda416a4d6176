using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using static Slashfall.Engine.Slicing.VertexSide;

namespace Slashfall.Engine.Slicing;

public sealed partial class PlaneCutter
{
    /// <summary>
    /// Writes the side code of the vertices from the first on, eight at a time, into
    /// <paramref name="codes"/>; returns how many it did (a multiple of eight, the rest is left to
    /// the caller). Gives exactly the codes of <see cref="SideCode"/>: the distance is summed in
    /// the same order, (x·nx + y·ny) + z·nz, then the plane's offset added.
    /// </summary>
    private static int ClassifyEight(ReadOnlySpan<Vector3> vertices, Span<int> codes, Vector3 normal, float distance, float epsilon)
    {
        if (!Avx2.IsSupported || vertices.Length < 8)
        {
            return 0;
        }

        var blocks = vertices.Length / 8;
        ref var floats = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetReference(vertices));
        ref var code = ref MemoryMarshal.GetReference(codes);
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

            var isAbove = Vector256.GreaterThan(s, above).AsInt32();
            var isBelow = Vector256.LessThan(s, below).AsInt32();
            var finite = Vector256.LessThan(s.AsInt32() & magnitude, infinity);
            var side = (isAbove & Vector256.Create((int)Positive))
                | (isBelow & Vector256.Create((int)Negative))
                | Vector256.AndNot(Vector256.Create((int)OnPlane), isAbove | isBelow);
            var result = Vector256.ConditionalSelect(finite, side, Vector256.Create((int)Invalid));
            result.StoreUnsafe(ref code, (nuint)(block * 8));
        }

        return blocks * 8;
    }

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
