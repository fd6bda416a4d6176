using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Slashfall.Engine;

/// <summary>
/// The scene-set fields of one type and a copier compiled once for them. Copying and scene loading
/// both go through this, so what a scene file can set is exactly what a copy carries over.
/// Scene-set: public instance fields (not readonly, not [NonSerialized]) and non-public ones marked
/// [SceneField], declared on the type or its bases.
/// </summary>
public sealed class FieldPlan
{
    private static readonly ConcurrentDictionary<Type, FieldPlan> Cache = new();
    private readonly Dictionary<string, SceneFieldInfo> _byName;
    private Action<object, object, CopyContext>? _copy;

    private FieldPlan(Type type)
    {
        Type = type;
        Fields = CollectFields(type).Select(f => new SceneFieldInfo(f)).ToArray();
        _byName = new Dictionary<string, SceneFieldInfo>(StringComparer.Ordinal);
        foreach (var field in Fields)
        {
            _byName.TryAdd(field.Name, field);
        }
    }

    public Type Type { get; }

    public IReadOnlyList<SceneFieldInfo> Fields { get; }

    public static FieldPlan For(Type type) => Cache.GetOrAdd(type, static t => new FieldPlan(t));

    public SceneFieldInfo? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Copies every scene-set field from <paramref name="source"/> to <paramref name="target"/>, re-pointing references through the context.</summary>
    public void Copy(object source, object target, CopyContext context) => (_copy ??= CompileCopy())(source, target, context);

    /// <summary>Whether a field of this type is scene-set.</summary>
    public static bool IsSceneField(FieldInfo field)
    {
        if (field.IsStatic || field.IsInitOnly || field.IsLiteral)
        {
            return false;
        }

        if (field.IsPublic)
        {
            return field.GetCustomAttribute<NonSerializedAttribute>() is null;
        }

        return field.GetCustomAttribute<SceneFieldAttribute>() is not null;
    }

    private static IEnumerable<FieldInfo> CollectFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        // Base-class fields first, in declaration order.
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var fields = chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(IsSceneField)
                .OrderBy(f => f.MetadataToken);
            foreach (var field in fields)
            {
                yield return field;
            }
        }
    }

    private Action<object, object, CopyContext> CompileCopy()
    {
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var context = Expression.Parameter(typeof(CopyContext), "context");
        var typedSource = Expression.Variable(Type, "s");
        var typedTarget = Expression.Variable(Type, "t");
        var body = new List<Expression>
        {
            Expression.Assign(typedSource, Expression.Convert(source, Type)),
            Expression.Assign(typedTarget, Expression.Convert(target, Type)),
        };

        foreach (var field in Fields)
        {
            var read = Expression.Field(typedSource, field.Field);
            var value = ValueCopy.IsIdentity(field.FieldType)
                ? (Expression)read
                : Expression.Invoke(ValueCopy.CopierExpression(field.FieldType), read, context);
            body.Add(Expression.Assign(Expression.Field(typedTarget, field.Field), value));
        }

        var block = Expression.Block([typedSource, typedTarget], body);
        return Expression.Lambda<Action<object, object, CopyContext>>(block, source, target, context).Compile();
    }
}
