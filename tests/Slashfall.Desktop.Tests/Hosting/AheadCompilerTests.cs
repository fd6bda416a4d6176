using System.Reflection;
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
