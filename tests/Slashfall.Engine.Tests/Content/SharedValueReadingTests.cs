/*
 * Checks that scenes, state machines and materials read the same written value alike, and that
 * scenes and machines refuse a bad one with the same wording. The private helpers wrap a JSON
 * fragment in the smallest valid scene or machine, load it and hand back the value that was read.
 * The theories feed one fragment to several readers and compare the results. The last tests cover
 * keys written twice in a machine, both when parsed directly and when fetched through the content
 * library.
 */
using System.Numerics;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Engine.Tests.StateMachines;

namespace Slashfall.Engine.Tests.Content;

/// <summary>A colour or a rotation written one way means the same, and is refused the same way, in a scene, a machine and a material.</summary>
public sealed class SharedValueReadingTests
{
    /// <summary>
    /// Hex pairs are divided by 255: 80 is 128, giving 128/255, and 33 is 51, giving 0.2. A colour
    /// without an alpha part gets alpha 1, in hex and in array form alike.
    /// </summary>
    [Theory]
    [InlineData("\"#ff800080\"", 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("\"#336699\"", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("[1, 0.5, 0]", 1f, 0.5f, 0f, 1f)]
    [InlineData("[0.2, 0.4, 0.6, 0.8]", 0.2f, 0.4f, 0.6f, 0.8f)]
    public void Colour_ReadsAlikeInASceneAMachineAndAMaterial(string colour, float r, float g, float b, float a)
    {
        var expected = new Color(r, g, b, a);

        Assert.Equal(expected, SceneTint(colour));
        Assert.Equal(expected, MachineVariable<FsmColor, Color>("color", colour));
        Assert.Equal(expected, MaterialFile.Parse($$"""{ "color": {{colour}} }""", "materials/c.json", "c").Color);
    }

    /// <summary>
    /// Four spellings of a quarter turn about Y. Three numbers are Euler angles in degrees and four
    /// are a quaternion, where 0.70710677 is the sine and cosine of the half angle, 45 degrees. [0,
    /// 2, 0, 2] points the same way with length 2.83.
    /// </summary>
    [Theory]
    [InlineData("[0, 90, 0]")]
    [InlineData("""{ "euler": [0, 90, 0] }""")]
    [InlineData("[0, 0.70710677, 0, 0.70710677]")]
    [InlineData("[0, 2, 0, 2]")]
    public void Rotation_ReadsAlikeInASceneAndAMachine(string rotation)
    {
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var fromScene = SceneProbe($$"""{ "turn": {{rotation}} }""").turn;
        var fromMachine = MachineVariable<FsmQuaternion, Quaternion>("quaternion", rotation);

        // The dot product leaves room for rounding, since a quaternion built from Euler angles may
        // differ from the expected one in its last digits.
        Assert.True(Quaternion.Dot(expected, fromScene) > 0.99999f, $"scene read {fromScene}");
        Assert.True(Quaternion.Dot(expected, fromMachine) > 0.99999f, $"machine read {fromMachine}");
    }

    /// <summary>
    /// The suffix in below says how deep the fault is located. A value of the wrong shape is
    /// reported at the value itself, so the suffix is empty, while one bad number in an array is
    /// reported at its element, such as [1]. 1e39 is refused because it is beyond what a float can
    /// hold.
    /// </summary>
    [Theory]
    [InlineData("color", "\"#12345g\"", "", "expected a colour")]
    [InlineData("color", "[1, 0]", "", "expected a colour")]
    [InlineData("color", "[1, 1e39, 0]", "[1]", "expected a finite number from -3.4e38 to 3.4e38, got 1e39")]
    [InlineData("color", "[1, \"red\", 0]", "[1]", "expected a number, got \"red\"")]
    [InlineData("quaternion", "[0, 0, 0, 0]", "", "expected a rotation, got a quaternion of length 0")]
    [InlineData("quaternion", "[0, 90]", "", "expected a rotation")]
    [InlineData("vector3", "[0, 1]", "", "expected [x, y, z] (3 numbers), got an array of 2")]
    public void BadValue_IsRefusedWithTheSameExpectationInASceneAndAMachine(string kind, string value, string below, string expected)
    {
        // The scene side needs a ContentProbe field of the matching type; a kind other than color
        // or quaternion goes to the vector field.
        var field = kind switch { "color" => "tint", "quaternion" => "turn", _ => "v3" };
        // The scene loader returns its error in the result, whereas the machine parser throws, so
        // the two errors are collected differently before being compared.
        var scene = SceneFile.Load(new Scene(), $$"""{ "objects": [ { "components": [ { "type": "ContentProbe", "{{field}}": {{value}} } ] } ] }""", "bad.scene.json");
        var machine = Assert.Throws<ContentException>(() => FsmLoader.Parse(
            $$"""{ "start": "A", "variables": { "v": { "type": "{{kind}}", "value": {{value}} } }, "states": { "A": {} } }""", "bad.fsm.json"));

        Assert.Equal($"$.objects[0].components[0].{field}{below}", scene.Error!.Location);
        Assert.StartsWith(expected, scene.Error.Message, StringComparison.Ordinal);
        Assert.Equal("bad.fsm.json", machine.Error.File);
        Assert.Equal($"$.variables.v.value{below}", machine.Error.Location);
        Assert.StartsWith(expected, machine.Error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The repeated key sits at a different depth in each row: the root, the states map, an action
    /// inside an array and a variable. This shows that the duplicate check reaches nested objects
    /// and still gives a full path.
    /// </summary>
    [Theory]
    [InlineData("""{ "start": "A", "start": "B", "states": { "A": {}, "B": {} } }""", "$.start")]
    [InlineData("""{ "start": "A", "states": { "A": {}, "A": {} } }""", "$.states.A")]
    [InlineData("""{ "start": "A", "states": { "A": { "actions": [ { "type": "Wait", "time": 1, "time": 2 } ] } } }""", "$.states.A.actions[0].time")]
    [InlineData("""{ "start": "A", "variables": { "n": { "type": "int", "value": 1, "value": 2 } }, "states": { "A": {} } }""", "$.variables.n.value")]
    public void Machine_KeyWrittenTwice_IsRefusedAtItsSecondPlace(string json, string path)
    {
        var error = Assert.Throws<ContentException>(() => FsmLoader.Parse(json, "statemachines/twice.fsm.json")).Error;

        Assert.Equal("statemachines/twice.fsm.json", error.File);
        Assert.Equal(path, error.Location);
        Assert.Contains("invalid JSON", error.Message, StringComparison.Ordinal);
        Assert.Contains("Duplicate", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MachineFile_WithAKeyWrittenTwice_IsReportedOnceAndNotStarted()
    {
        using var content = new TempContent();
        var twice = content.Write("twice", """{ "start": "A", "states": { "A": { "transitions": { "GO": "A", "GO": "A" } } } }""");
        using var sink = new CapturedLog();
        Assert.Null(content.Library.Get(twice));
        // The second request must return null again without logging again, which the single
        // matching entry below confirms.
        Assert.Null(content.Library.Get(twice));

        var error = Assert.Single(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(twice, StringComparison.Ordinal));
        Assert.Contains($"{twice}: $.states.A.transitions.GO: invalid JSON", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Asserting success first makes a failed load show its own error instead of a null reference
    /// further on.
    /// </summary>
    private static ContentProbe SceneProbe(string fields)
    {
        // Values sit in a nested "fields" object here, while the bad-value test writes them
        // directly on the component, so both forms get used.
        var json = $$"""{ "objects": [ { "components": [ { "type": "ContentProbe", "fields": {{fields}} } ] } ] }""";
        var result = SceneFile.Load(new Scene(), json, "values.scene.json");
        Assert.True(result.Succeeded, result.Error?.ToString());
        return result.Roots[0].GetComponent<ContentProbe>()!;
    }

    private static Color SceneTint(string colour) => SceneProbe($$"""{ "tint": {{colour}} }""").tint;

    private static TValue MachineVariable<TVariable, TValue>(string kind, string value)
        where TVariable : FsmValue<TValue>
    {
        var definition = FsmLoader.Parse(
            $$"""{ "start": "A", "variables": { "v": { "type": "{{kind}}", "value": {{value}} } }, "states": { "A": {} } }""", "values.fsm.json");
        // TVariable must be the type the loader creates for this kind, or the cast throws. Single
        // also fails unless the machine has exactly one variable.
        return ((TVariable)definition.Variables.Single()).Value;
    }
}
