namespace Slashfall.Engine;

/// <summary>
/// Marks a non-public field as scene-set: stored with the scene, loaded from scene files and carried
/// over when the object is copied. Public fields are scene-set already unless marked
/// <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}

/// <summary>
/// Marks a plain class or struct whose instances are scene data: a field of this type is copied
/// deeply (a new instance with the same scene-set fields) instead of sharing the instance.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SceneDataAttribute : Attribute
{
}
