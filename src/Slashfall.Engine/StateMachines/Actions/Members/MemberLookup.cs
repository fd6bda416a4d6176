using System.Linq.Expressions;
using System.Reflection;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions.Members;

/// <summary>Shared steps of calls and field access by name: finding the component type and reading or writing machine values in compiled code.</summary>
internal static class MemberLookup
{
    public static Type ComponentType(FsmLoadContext context, string componentName)
    {
        if (string.IsNullOrEmpty(componentName))
        {
            context.Fail("component", "expected the name of a component type, found none");
        }

        Type? type = null;
        try
        {
            type = FsmTypeRegistry.FindComponent(componentName);
        }
        catch (AmbiguousMatchException e)
        {
            context.Fail("component", $"expected one component type, found several: {e.Message}");
        }

        if (type is null)
        {
            context.Fail("component", $"expected a component type, found unknown component \"{componentName}\"");
        }

        return type!;
    }

    /// <summary>The C# type a value will hold once bound; a value without one (none, an array) is refused.</summary>
    public static Type ArgumentType(FsmLoadContext context, FsmVar value, string field)
    {
        var kind = context.KindOf(value);
        if (kind is null || ValueConversion.ValueClassFor(kind.Value) is null)
        {
            context.Fail(field, $"expected a value of a single kind (a constant {{\"type\": kind, \"value\": ...}} or a variable), found {value}");
        }

        return context.ValueTypeOf(value)!;
    }

    /// <summary>Reads the value behind an FsmVar expression as <paramref name="valueType"/>.</summary>
    public static Expression ReadArgument(Expression anyValue, Type valueType) =>
        ValueConversion.ReadValue(anyValue, ValueClassFor(valueType));

    /// <summary>Writes <paramref name="value"/> into the variable behind an FsmVar expression of kind <paramref name="valueType"/>.</summary>
    public static Expression WriteResult(Expression anyValue, Type valueType, Expression value)
    {
        ValueConversion.TryConvert(value, valueType, out var converted);
        var target = ValueConversion.ReadValue(anyValue, ValueClassFor(valueType));
        return Expression.Assign(target, converted);
    }

    /// <summary>A public instance field or property of the component type, for reading or writing.</summary>
    public static MemberInfo Member(FsmLoadContext context, Type componentType, string memberName, bool forWriting)
    {
        var field = componentType.GetField(memberName, BindingFlags.Instance | BindingFlags.Public);
        if (field is not null && !(forWriting && field.IsInitOnly))
        {
            return field;
        }

        var property = componentType.GetProperty(memberName, BindingFlags.Instance | BindingFlags.Public);
        if (property is not null && property.GetIndexParameters().Length == 0
            && (forWriting ? property.SetMethod?.IsPublic == true : property.GetMethod?.IsPublic == true))
        {
            return property;
        }

        context.Fail("property", $"expected a public {(forWriting ? "writable" : "readable")} field or property of {componentType.Name}, found none named \"{memberName}\"");
        return null!;
    }

    public static Type MemberType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    private static Type ValueClassFor(Type valueType) =>
        ValueConversion.ValueClassFor(FsmVariable.TypeFor(valueType) ?? VariableType.Object)!;
}
