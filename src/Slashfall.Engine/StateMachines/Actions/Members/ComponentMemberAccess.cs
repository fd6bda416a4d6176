/*
 * Binds a component's field or property, given by name, to a compiled delegate that copies in one
 * direction, fixed when it is built. Resolve finds the member, checks that its type and the
 * value's type convert in that direction, and takes the delegate from a shared cache or has
 * Compile build it. Copy then runs it, and needs a component of the resolved type and a value of
 * the same kind as the one resolved.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions.Members;

/// <summary>A public field or property of a component type, compiled once into a copy to or from a machine value.</summary>
public sealed class ComponentMemberAccess
{
    private static readonly ConcurrentDictionary<string, ComponentMemberAccess> Compiled = new(StringComparer.Ordinal);

    private ComponentMemberAccess(Type componentType, MemberInfo member, Action<Component, FsmVar> copy)
    {
        ComponentType = componentType;
        Member = member;
        CopyCompiled = copy;
    }

    public Type ComponentType { get; }

    public MemberInfo Member { get; }

    private Action<Component, FsmVar> CopyCompiled { get; }

    /// <summary>Reads the member into the value (a get), or writes the value into the member (a set).</summary>
    public void Copy(Component component, FsmVar value) => CopyCompiled(component, value);

    internal static ComponentMemberAccess Resolve(FsmLoadContext context, string componentName, string memberName, FsmVar value, bool write)
    {
        var componentType = MemberLookup.ComponentType(context, componentName);
        // The direction decides which members qualify: a readonly field can be read but not
        // written, and a property needs a public getter or setter to match.
        var member = MemberLookup.Member(context, componentType, memberName, write);
        var memberType = MemberLookup.MemberType(member);
        if (value.IsNone)
        {
            context.Fail("value", $"expected a value to {(write ? "write into" : "receive")} {componentType.Name}.{memberName}, found none");
        }

        var valueType = MemberLookup.ArgumentType(context, value, "value");
        // The check follows the direction of the copy because conversions are not symmetric: an
        // int member can be read into a value typed object, but a value typed object cannot be
        // written into an int member.
        var fits = write ? ValueConversion.CanConvert(valueType, memberType) : ValueConversion.CanConvert(memberType, valueType);
        if (!fits)
        {
            context.Fail("value", $"expected a value that fits {componentType.Name}.{memberName} ({memberType.Name}), found a {valueType.Name} value");
        }

        // The direction is part of the key because a get and a set of the same member compile to
        // opposite assignments.
        var key = $"{componentType.AssemblyQualifiedName}|{member.Name}|{valueType.FullName}|{write}";
        return Compiled.GetOrAdd(key, _ => Compile(componentType, member, memberType, valueType, write));
    }

    private static ComponentMemberAccess Compile(Type componentType, MemberInfo member, Type memberType, Type valueType, bool write)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var value = Expression.Parameter(typeof(FsmVar), "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(component, componentType), member);
        Expression body;
        if (write)
        {
            // Resolve has already checked this conversion, so the returned flag is not used.
            // Number conversions truncate: a float of 2.7 written into an int member arrives as 2.
            ValueConversion.TryConvert(MemberLookup.ReadArgument(value, valueType), memberType, out var converted);
            body = Expression.Assign(access, converted);
        }
        else
        {
            body = MemberLookup.WriteResult(value, valueType, access);
        }

        var copy = Expression.Lambda<Action<Component, FsmVar>>(body, component, value).Compile();
        return new ComponentMemberAccess(componentType, member, copy);
    }
}
