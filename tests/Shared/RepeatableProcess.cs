using System.Runtime.CompilerServices;
using Slashfall.Engine.Physics;

namespace Slashfall.Testing;

/// <summary>
/// Tests run physics as the game does, so they fix the process's hash seed as the game does on
/// start: without it the solver meets its contact pairs in another order in every test process,
/// and a result seen once (a NaN in a soak, a flaky ragdoll) cannot be seen again.
/// </summary>
internal static class RepeatableProcess
{
#pragma warning disable CA2255 // a test assembly is the program here: the seed must be set before any test hashes
    [ModuleInitializer]
    internal static void FixHashSeed() => RepeatableHashing.FixProcessSeed();
#pragma warning restore CA2255
}
