using System.Linq.Expressions;
using System.Reflection;

namespace Slashfall.Engine;

/// <summary>One scene-set field of a type, with accessors compiled once.</summary>
public sealed class SceneFieldInfo
{
    internal SceneFieldInfo(FieldInfo field)
    {
        Field = field;
        Name = field.Name;
        FieldType = field.FieldType;
        GetBoxed = CompileGetter(field);
        SetBoxed = CompileSetter(field);
    }

    public FieldInfo Field { get; }

    public string Name { get; }

    public Type FieldType { get; }

    /// <summary>Reads the field, boxed. For loading and tools, not for per-frame code.</summary>
    public Func<object, object?> GetBoxed { get; }

    /// <summary>Writes the field from a boxed value of the field's type.</summary>
    public Action<object, object?> SetBoxed { get; }

    private static Func<object, object?> CompileGetter(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var body = Expression.Convert(Expression.Field(Expression.Convert(target, field.DeclaringType!), field), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, target).Compile();
    }

    private static Action<object, object?> CompileSetter(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var assign = Expression.Assign(
            Expression.Field(Expression.Convert(target, field.DeclaringType!), field),
            Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }
}
