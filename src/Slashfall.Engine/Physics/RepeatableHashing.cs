using System.Runtime.CompilerServices;

namespace Slashfall.Engine.Physics;

/// <summary>
/// Makes the physics repeat from one process to the next. The solver keeps its contact pairs in a
/// dictionary keyed by a pair of body ids whose hash comes from <see cref="HashCode"/>, and .NET seeds
/// that hash at random in every process: the pairs are then met in another order, the solver's
/// iterations run in another order, and two runs of the same recording part after the first
/// contact of a cut half (within one process every run repeats). Giving the hash a fixed seed, once,
/// before anything hashes, takes that away. Only <see cref="HashCode"/> is affected (tuples, vectors,
/// records); text keys keep their own random seed.
/// </summary>
public static class RepeatableHashing
{
    /// <summary>The seed every process uses.</summary>
    public const uint Seed = 0x5EED_51A5;

    /// <summary>True once <see cref="FixProcessSeed"/> has run.</summary>
    public static bool IsFixed { get; private set; }

    /// <summary>
    /// Fixes the process's <see cref="HashCode"/> seed. Call first thing in the program, before any
    /// dictionary exists. False (and nothing changed) on a runtime that keeps the seed elsewhere.
    /// </summary>
    public static bool FixProcessSeed()
    {
        try
        {
            ProcessSeed(default) = Seed;
            IsFixed = true;
        }
        catch (MissingFieldException)
        {
            IsFixed = false;
        }

        return IsFixed;
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint ProcessSeed(HashCode owner);
}
