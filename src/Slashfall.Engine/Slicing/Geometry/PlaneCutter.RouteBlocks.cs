using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using static Slashfall.Engine.Slicing.Geometry.VertexSide;

namespace Slashfall.Engine.Slicing.Geometry;

public sealed partial class PlaneCutter
{
    /// <summary>
    /// Routes whole blocks of eight triangles that lie on one side, from the one at
    /// <paramref name="t"/> on, and returns where the first other block starts. Away from the cut,
    /// triangles come in long runs on one side, so a block's 24 corners are read in three loads
    /// and their words gathered in three more; the corners' indices in the half are then the
    /// words shifted, in the same order, so a block is written as the one-by-one loop writes it.
    /// </summary>
    private static unsafe int RouteBlocks(int[] triangles, int t, int* words, uint count, ref int positive, ref int negative, ref int positiveCount, ref int negativeCount)
    {
        if (!Avx2.IsSupported)
        {
            return t;
        }

        ref var corner = ref MemoryMarshal.GetArrayDataReference(triangles);
        var limit = Vector256.Create(count);
        var sideMask = Vector256.Create(SideMask);
        int pc = positiveCount, nc = negativeCount;
        while (t + 24 <= triangles.Length)
        {
            var i0 = Vector256.LoadUnsafe(ref corner, (nuint)t);
            var i1 = Vector256.LoadUnsafe(ref corner, (nuint)(t + 8));
            var i2 = Vector256.LoadUnsafe(ref corner, (nuint)(t + 16));
            var inRange = Vector256.LessThan(i0.AsUInt32(), limit) & Vector256.LessThan(i1.AsUInt32(), limit) & Vector256.LessThan(i2.AsUInt32(), limit);
            if (inRange != Vector256<uint>.AllBitsSet)
            {
                break;
            }

            // Only indices checked just above, held in registers, are gathered.
            var w0 = Avx2.GatherVector256(words, i0, 4);
            var w1 = Avx2.GatherVector256(words, i1, 4);
            var w2 = Avx2.GatherVector256(words, i2, 4);

            // No side code is zero, so the corners' codes OR to one side's code only if all are it.
            var code = (w0 | w1 | w2) & sideMask;
            if (code == Vector256.Create((int)Positive))
            {
                Store(w0, w1, w2, ref positive, pc);
                pc += 24;
            }
            else if (code == Vector256.Create((int)Negative))
            {
                Store(w0, w1, w2, ref negative, nc);
                nc += 24;
            }
            else
            {
                break;
            }

            t += 24;
        }

        positiveCount = pc;
        negativeCount = nc;
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(Vector256<int> w0, Vector256<int> w1, Vector256<int> w2, ref int list, int at)
    {
        Vector256.ShiftRightArithmetic(w0, SideBits).StoreUnsafe(ref list, (nuint)at);
        Vector256.ShiftRightArithmetic(w1, SideBits).StoreUnsafe(ref list, (nuint)(at + 8));
        Vector256.ShiftRightArithmetic(w2, SideBits).StoreUnsafe(ref list, (nuint)(at + 16));
    }
}
