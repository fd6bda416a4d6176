using System.Reflection;
using System.Runtime;
using Slashfall.Desktop.Hosting;

namespace Slashfall.Desktop.Tests.Hosting;

public sealed class AheadCompilerTests
{
    public static TheoryData<string> Names() => [.. AheadCompiler.AssemblyNames];

    // A renamed assembly would be passed over without a word: the first moments of play would be cold again.
    [Theory]
    [MemberData(nameof(Names))]
    public void EveryAssemblyItCompiles_IsFoundBesideTheGame(string name)
    {
        var assembly = Assembly.Load(new AssemblyName(name));

        Assert.True(AheadCompiler.Compile(assembly) > 0);
    }

    [Fact]
    public void Compile_RunsNoStaticConstructor_AndGetsPastGenericCode()
    {
        var compiled = AheadCompiler.Compile(typeof(AheadCompilerTests).Assembly);

        Assert.True(compiled > 0);
        Assert.False(StaticConstructorWitness.Ran);
        Assert.Equal(1, new WithAStaticConstructor().One());
        Assert.True(StaticConstructorWitness.Ran);
    }

    // Overrides and interface methods (a component's update, a state's enter) are most of what a first
    // moment runs: they must be compiled too, not left to their first call.
    [Fact]
    public void Compile_CompilesOverridesAndInterfaceMethods_SoTheirFirstCallCompilesNothing()
    {
        Assert.Equal(4, AheadCompiler.Compile(typeof(Overriding)));
        ISpeaks speaker = new Overriding();
        Speaker baseSpeaker = (Speaker)speaker;
        _ = JitInfo.GetCompiledMethodCount(currentThread: true);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var said = speaker.Say() + baseSpeaker.Word();
        var after = JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(before, after);
        Assert.Equal(5, said);
    }
}

internal static class StaticConstructorWitness
{
    public static bool Ran;
}

internal sealed class WithAStaticConstructor
{
    static WithAStaticConstructor() => StaticConstructorWitness.Ran = true;

    public int One() => 1;

    public static T Echo<T>(T value) => value;
}

internal sealed class Generic<T>
{
    public T? Value { get; set; }
}

internal interface ISpeaks
{
    int Say();
}

internal abstract class Speaker
{
    public abstract int Word();
}

// Four to compile: the interface method, the override, the helper and the constructor.
internal sealed class Overriding : Speaker, ISpeaks
{
    public int Say() => Twice(1);

    public override int Word() => 3;

    private static int Twice(int value) => value * 2;
}
