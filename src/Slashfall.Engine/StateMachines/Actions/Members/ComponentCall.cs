/*
 * Binds a method, given by name, to a compiled delegate that calls it on a component. Resolve
 * turns the component name, argument values and result value into C# types, picks an overload
 * through Fits, checks that the result can hold the return value, then reuses a cached call or has
 * Compile build one. Invoke only runs the delegate. Its arguments must match those given to
 * Resolve in order and kind, because the compiled code casts each one to a fixed value class.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions.Members;

/// <summary>
/// A public method of a component type, found by name and argument kinds when a machine loads and
/// compiled once into a delegate that reads the arguments from machine values and writes the result
/// into one, without boxing or reflection per call.
/// </summary>
public sealed class ComponentCall
{
    /// <summary>
    /// The delegates hold no component, argument or result of their own, so one compiled call
    /// serves every caller with the same types. Entries are never removed.
    /// </summary>
    private static readonly ConcurrentDictionary<string, ComponentCall> Compiled = new(StringComparer.Ordinal);

    private ComponentCall(Type componentType, MethodInfo method, Action<Component, FsmVar[], FsmVar> invoke)
    {
        ComponentType = componentType;
        Method = method;
        InvokeCompiled = invoke;
    }

    public Type ComponentType { get; }

    public MethodInfo Method { get; }

    private Action<Component, FsmVar[], FsmVar> InvokeCompiled { get; }

    /// <summary>Calls the method on <paramref name="component"/> with the current argument values.</summary>
    public void Invoke(Component component, FsmVar[] arguments, FsmVar result) => InvokeCompiled(component, arguments, result);

    /// <summary>Resolves and compiles the call; reports a bad setting through the load context.</summary>
    internal static ComponentCall Resolve(FsmLoadContext context, string componentName, string methodName, FsmVar[] arguments, FsmVar result)
    {
        var componentType = MemberLookup.ComponentType(context, componentName);
        var kinds = new Type[arguments.Length];
        for (var i = 0; i < arguments.Length; i++)
        {
            kinds[i] = MemberLookup.ArgumentType(context, arguments[i], JsonText.Index("parameters", i));
        }

        // A result of none means the return value is dropped: the null type skips the check below
        // and the write in Compile.
        var resultType = result.IsNone ? null : MemberLookup.ArgumentType(context, result, "storeResult");
        var candidates = componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == methodName && !m.IsGenericMethodDefinition)
            .ToList();
        // An exact match wins over a convertible one, whatever order reflection lists them in.
        // With overloads Hit(float) and Hit(int) and an int argument, the second pass alone could
        // take Hit(float); the first finds Hit(int).
        var method = candidates.FirstOrDefault(m => Fits(m, kinds, exact: true)) ?? candidates.FirstOrDefault(m => Fits(m, kinds, exact: false));
        if (method is null)
        {
            var found = candidates.Count == 0 ? "no public method of that name" : string.Join("; ", candidates.Select(Describe));
            context.Fail("method", $"expected a public method {componentType.Name}.{methodName}({string.Join(", ", kinds.Select(k => k.Name))}), found {found}");
        }

        // A void method has nothing to store, so it is refused once a result variable is set.
        // Using method here relies on Fail not returning when no overload matched.
        if (resultType is not null && (method!.ReturnType == typeof(void) || !ValueConversion.CanConvert(method.ReturnType, resultType)))
        {
            context.Fail("storeResult", $"expected a variable that can hold what {method.Name} returns ({method.ReturnType.Name}), found a {resultType.Name} variable");
        }

        // The key has to cover everything Compile builds into the delegate. Without the argument
        // kinds, an int call and a float call to the same method would share a delegate whose cast
        // suits only one of them.
        var key = $"{method!.DeclaringType!.AssemblyQualifiedName}|{componentType.FullName}|{method}|{string.Join(",", kinds.Select(k => k.FullName))}|{resultType?.FullName}";
        return Compiled.GetOrAdd(key, _ => Compile(componentType, method, kinds, resultType));
    }

    private static bool Fits(MethodInfo method, Type[] kinds, bool exact)
    {
        var parameters = method.GetParameters();
        // Optional parameters count too, so a method with default values still needs every
        // argument given.
        if (parameters.Length != kinds.Length)
        {
            return false;
        }

        for (var i = 0; i < kinds.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (type.IsByRef || (exact ? type != kinds[i] : !ValueConversion.CanConvert(kinds[i], type)))
            {
                return false;
            }
        }

        return true;
    }

    private static string Describe(MethodInfo method) =>
        $"{method.Name}({string.Join(", ", method.GetParameters().Select(p => p.ParameterType.Name))})";

    private static ComponentCall Compile(Type componentType, MethodInfo method, Type[] kinds, Type? resultType)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var arguments = Expression.Parameter(typeof(FsmVar[]), "arguments");
        var result = Expression.Parameter(typeof(FsmVar), "result");
        var parameters = method.GetParameters();
        var callArguments = new Expression[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var read = MemberLookup.ReadArgument(Expression.ArrayIndex(arguments, Expression.Constant(i)), kinds[i]);
            ValueConversion.TryConvert(read, parameters[i].ParameterType, out callArguments[i]);
        }

        Expression body = Expression.Call(Expression.Convert(component, componentType), method, callArguments);
        if (resultType is not null)
        {
            body = MemberLookup.WriteResult(result, resultType, body);
        }

        var invoke = Expression.Lambda<Action<Component, FsmVar[], FsmVar>>(body, component, arguments, result).Compile();
        return new ComponentCall(componentType, method, invoke);
    }
}
