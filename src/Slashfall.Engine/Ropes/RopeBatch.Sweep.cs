using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Slashfall.Engine.Ropes;

internal sealed partial class RopeBatch
{
    // Keeps the constraint maths finite for coincident particles and for edges between two fixed ones.
    private const float Epsilon = 1e-12f;

    /// <summary>
    /// One Gauss-Seidel sweep from the first particle to the last, down all lanes at once. Each
    /// register of a row is an independent chain, so while one waits on its square root and
    /// division the others proceed.
    /// </summary>
    private void SolveEdges()
    {
        var rows = UsedRows;
        ref var px = ref MemoryMarshal.GetArrayDataReference(Px);
        ref var py = ref MemoryMarshal.GetArrayDataReference(Py);
        ref var pz = ref MemoryMarshal.GetArrayDataReference(Pz);
        ref var w = ref MemoryMarshal.GetArrayDataReference(W);
        ref var rest = ref MemoryMarshal.GetArrayDataReference(Rest);
        ref var on = ref MemoryMarshal.GetArrayDataReference(EdgeOn);
        var lanes = (nuint)Lanes;
        var width = (nuint)Width;
        var end = (nuint)(rows - 1) * lanes;
        for (nuint row = 0; row < end; row += lanes)
        {
            for (nuint i = row; i < row + lanes; i += width)
            {
                SolveEdge(ref px, ref py, ref pz, ref w, ref rest, ref on, i, i + lanes);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveEdge(ref float px, ref float py, ref float pz, ref float w, ref float rest, ref float on, nuint i, nuint j)
    {
        var x1 = Vector.LoadUnsafe(ref px, i);
        var y1 = Vector.LoadUnsafe(ref py, i);
        var z1 = Vector.LoadUnsafe(ref pz, i);
        var x2 = Vector.LoadUnsafe(ref px, j);
        var y2 = Vector.LoadUnsafe(ref py, j);
        var z2 = Vector.LoadUnsafe(ref pz, j);
        var w1 = Vector.LoadUnsafe(ref w, i);
        var w2 = Vector.LoadUnsafe(ref w, j);

        // The weights do not depend on the chain, so this division runs ahead of it.
        var share = Vector.LoadUnsafe(ref on, i) / Vector.Max(w1 + w2, new Vector<float>(Epsilon));
        var dx = x2 - x1;
        var dy = y2 - y1;
        var dz = z2 - z1;
        var length = Vector.SquareRoot(Vector.FusedMultiplyAdd(dx, dx, Vector.FusedMultiplyAdd(dy, dy, dz * dz)));
        var s = share * (length - Vector.LoadUnsafe(ref rest, i)) / Vector.Max(length, new Vector<float>(Epsilon));
        var s1 = w1 * s;
        var s2 = -(w2 * s);
        Vector.FusedMultiplyAdd(s1, dx, x1).StoreUnsafe(ref px, i);
        Vector.FusedMultiplyAdd(s1, dy, y1).StoreUnsafe(ref py, i);
        Vector.FusedMultiplyAdd(s1, dz, z1).StoreUnsafe(ref pz, i);
        Vector.FusedMultiplyAdd(s2, dx, x2).StoreUnsafe(ref px, j);
        Vector.FusedMultiplyAdd(s2, dy, y2).StoreUnsafe(ref py, j);
        Vector.FusedMultiplyAdd(s2, dz, z2).StoreUnsafe(ref pz, j);
    }
}
