using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>A float value or variable.</summary>
public sealed class FsmFloat : FsmValue<float>
{
    public override VariableType Type => VariableType.Float;

    public static implicit operator FsmFloat(float value) => new() { Value = value };

    internal override FsmVariable CreateDeclared(string variableName) => new FsmFloat { name = variableName };
}

/// <summary>A 32-bit integer value or variable.</summary>
public sealed class FsmInt : FsmValue<int>
{
    public override VariableType Type => VariableType.Int;

    public static implicit operator FsmInt(int value) => new() { Value = value };

    internal override FsmVariable CreateDeclared(string variableName) => new FsmInt { name = variableName };
}

/// <summary>A bool value or variable.</summary>
public sealed class FsmBool : FsmValue<bool>
{
    public override VariableType Type => VariableType.Bool;

    public static implicit operator FsmBool(bool value) => new() { Value = value };

    internal override FsmVariable CreateDeclared(string variableName) => new FsmBool { name = variableName };
}

/// <summary>A text value or variable; an unset text is empty, never null.</summary>
public sealed class FsmString : FsmValue<string>
{
    public FsmString() => Value = "";

    public override VariableType Type => VariableType.String;

    public static implicit operator FsmString(string value) => new() { Value = value };

    internal override FsmVariable CreateDeclared(string variableName) => new FsmString { name = variableName };
}

/// <summary>A vector value or variable.</summary>
public sealed class FsmVector3 : FsmValue<Vector3>
{
    public override VariableType Type => VariableType.Vector3;

    public static implicit operator FsmVector3(Vector3 value) => new() { Value = value };

    internal override FsmVariable CreateDeclared(string variableName) => new FsmVector3 { name = variableName };
}

/// <summary>A rotation value or variable; unset is the identity rotation.</summary>
public sealed class FsmQuaternion : FsmValue<Quaternion>
{
    public FsmQuaternion() => Value = Quaternion.Identity;

    public override VariableType Type => VariableType.Quaternion;

    public static implicit operator FsmQuaternion(Quaternion value) => new() { Value = value };

    internal override FsmVariable CreateDeclared(string variableName) => new FsmQuaternion { name = variableName };
}

/// <summary>A colour value or variable.</summary>
public sealed class FsmColor : FsmValue<Color>
{
    public override VariableType Type => VariableType.Color;

    public static implicit operator FsmColor(Color value) => new() { Value = value };

    internal override FsmVariable CreateDeclared(string variableName) => new FsmColor { name = variableName };
}

/// <summary>A reference to any other thing: a component, a material, a record. Not copied with the machine.</summary>
public sealed class FsmObject : FsmValue<object?>
{
    public override VariableType Type => VariableType.Object;

    internal override FsmVariable CreateDeclared(string variableName) => new FsmObject { name = variableName };
}
