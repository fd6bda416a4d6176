/*
 * Checks that FsmValueCopy.Copy returns true and fills the target when both variables hold the
 * same kind of value, and returns false and leaves the target alone when they do not. SameKinds
 * supplies the matching pairs; the mismatched ones are written out in the second test.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Tests.StateMachines;

public sealed class FsmValueCopyTests
{
    /// <summary>
    /// Each row is source, target and the boxed value the target should hold afterwards; the last
    /// row has constants on both sides.
    /// </summary>
    public static TheoryData<FsmVariable, FsmVariable, object?> SameKinds => new()
    {
        { new FsmFloat { Value = 2.5f }, new FsmFloat(), 2.5f },
        { new FsmInt { Value = 7 }, new FsmInt(), 7 },
        { new FsmBool { Value = true }, new FsmBool(), true },
        { new FsmString { Value = "blade" }, new FsmString(), "blade" },
        { new FsmVector3 { Value = new Vector3(1, 2, 3) }, new FsmVector3(), new Vector3(1, 2, 3) },
        { new FsmQuaternion { Value = Quaternion.CreateFromYawPitchRoll(1, 0, 0) }, new FsmQuaternion(), Quaternion.CreateFromYawPitchRoll(1, 0, 0) },
        { new FsmColor { Value = new Color(0.1f, 0.2f, 0.3f, 1f) }, new FsmColor(), new Color(0.1f, 0.2f, 0.3f, 1f) },
        { new FsmObject { Value = "anything" }, new FsmObject(), "anything" },
        { FsmVar.Constant(new FsmInt { Value = 4 }), FsmVar.Constant(new FsmInt()), 4 },
    };

    [Theory]
    [MemberData(nameof(SameKinds))]
    public void SameKind_IsCopied(FsmVariable from, FsmVariable to, object? expected)
    {
        Assert.True(FsmValueCopy.Copy(from, to));
        Assert.Equal(expected, to.BoxedValue);
    }

    [Fact]
    public void OtherKind_IsRefused_AndTheTargetKeepsItsValue()
    {
        var target = new FsmInt { Value = 3 };

        Assert.False(FsmValueCopy.Copy(new FsmFloat { Value = 1f }, target));
        // Being wrapped as a constant does not make a string acceptable to an int variable.
        Assert.False(FsmValueCopy.Copy(FsmVar.Constant(new FsmString { Value = "x" }), target));
        Assert.Equal(3, target.Value);
    }
}
