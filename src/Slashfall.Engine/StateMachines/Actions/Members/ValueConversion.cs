using System.Linq.Expressions;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions.Members;

/// <summary>How state-machine values meet C# members: which value class holds which kind, and which conversions a call may make.</summary>
internal static class ValueConversion
{
    private static readonly Type[] Numbers = [typeof(int), typeof(long), typeof(short), typeof(byte), typeof(float), typeof(double)];

    /// <summary>The value class that holds values of a kind (FsmFloat for Float ...); null for arrays.</summary>
    public static Type? ValueClassFor(VariableType kind) => kind switch
    {
        VariableType.Float => typeof(FsmFloat),
        VariableType.Int => typeof(FsmInt),
        VariableType.Bool => typeof(FsmBool),
        VariableType.String => typeof(FsmString),
        VariableType.Vector3 => typeof(FsmVector3),
        VariableType.Quaternion => typeof(FsmQuaternion),
        VariableType.Color => typeof(FsmColor),
        VariableType.GameObject => typeof(FsmGameObject),
        VariableType.Object => typeof(FsmObject),
        _ => null,
    };

    /// <summary>The typed value behind <paramref name="anyValue"/> (an FsmVar expression) as an expression of the kind's C# type.</summary>
    public static Expression ReadValue(Expression anyValue, Type valueClass) =>
        Expression.Property(Expression.Convert(Expression.Property(anyValue, nameof(FsmVar.Variable)), valueClass), "Value");

    public static bool CanConvert(Type from, Type to) => TryConvert(Expression.Default(from), to, out _);

    /// <summary>Converts <paramref name="value"/> to <paramref name="to"/> where a machine value may stand for a member's type.</summary>
    public static bool TryConvert(Expression value, Type to, out Expression converted)
    {
        var from = value.Type;
        converted = value;
        if (from == to)
        {
            return true;
        }

        if (to.IsAssignableFrom(from))
        {
            converted = Expression.Convert(value, to);
            return true;
        }

        // An object variable may hold any reference: a wrong one arrives as null.
        if (from == typeof(object) && !to.IsValueType)
        {
            converted = Expression.TypeAs(value, to);
            return true;
        }

        var fromCore = from.IsEnum ? Enum.GetUnderlyingType(from) : from;
        var toCore = to.IsEnum ? Enum.GetUnderlyingType(to) : to;
        if (Array.IndexOf(Numbers, fromCore) >= 0 && Array.IndexOf(Numbers, toCore) >= 0 && (from.IsEnum == to.IsEnum || fromCore == typeof(int) || toCore == typeof(int)))
        {
            converted = Expression.Convert(value, to);
            return true;
        }

        return false;
    }
}
