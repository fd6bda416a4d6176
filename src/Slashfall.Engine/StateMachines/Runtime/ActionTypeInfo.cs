using System.Collections.Concurrent;
using System.Reflection;
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// What the machine needs to know about an action type, worked out once: whether it has a per-frame
/// step, and which of its scene-set fields hold state-machine values that must be bound to the
/// machine's variables when a machine is built.
/// </summary>
internal sealed class ActionTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ActionTypeInfo> Cache = new();

    private ActionTypeInfo(Type type)
    {
        Type = type;
        Plan = FieldPlan.For(type);
        HasUpdate = Overrides(type, nameof(FsmAction.OnUpdate));
        ValueFields = Plan.Fields.Where(f => IsValueField(f.FieldType)).ToArray();
    }

    public Type Type { get; }

    public FieldPlan Plan { get; }

    public bool HasUpdate { get; }

    /// <summary>Fields of a value kind, an array of values, or an owner-default object.</summary>
    public IReadOnlyList<SceneFieldInfo> ValueFields { get; }

    public static ActionTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ActionTypeInfo(t));

    internal static bool IsValueField(Type type) =>
        typeof(FsmVariable).IsAssignableFrom(type)
        || type == typeof(FsmOwnerDefault)
        || (type.IsArray && typeof(FsmVariable).IsAssignableFrom(type.GetElementType()));

    /// <summary>Calls <paramref name="visit"/> with every value held by the action's value fields and a path to it.</summary>
    public void VisitValues(FsmAction action, string actionPath, Action<FsmVariable, string> visit)
    {
        foreach (var field in ValueFields)
        {
            var path = JsonText.Property(actionPath, field.Name);
            switch (field.GetBoxed(action))
            {
                case FsmVariable variable:
                    visit(variable, path);
                    break;
                case FsmOwnerDefault ownerDefault:
                    visit(ownerDefault.gameObject, JsonText.Property(path, "gameObject"));
                    break;
                case FsmVariable?[] array:
                    for (var i = 0; i < array.Length; i++)
                    {
                        if (array[i] is { } element)
                        {
                            visit(element, JsonText.Index(path, i));
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>Replaces null value fields with fresh unset values, so actions never meet a null field.</summary>
    public void FillNulls(FsmAction action)
    {
        foreach (var field in ValueFields)
        {
            if (field.GetBoxed(action) is not null)
            {
                continue;
            }

            if (field.FieldType.IsArray)
            {
                field.SetBoxed(action, Array.CreateInstance(field.FieldType.GetElementType()!, 0));
            }
            else if (!field.FieldType.IsAbstract)
            {
                field.SetBoxed(action, Activator.CreateInstance(field.FieldType));
            }
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(FsmAction);
    }
}
