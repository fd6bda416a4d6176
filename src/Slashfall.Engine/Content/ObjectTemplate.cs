using System.Numerics;

namespace Slashfall.Engine.Content;

/// <summary>
/// A named object template of a content folder ("templates/&lt;name&gt;.json"). A record field of
/// this type names a template; the file is read when the template is first built.
/// </summary>
public sealed class ObjectTemplate
{
    internal ObjectTemplate(ContentFolder content, string name)
    {
        Content = content;
        Name = name;
    }

    public string Name { get; }

    public ContentFolder Content { get; }

    /// <summary>Builds the template into <paramref name="scene"/> (under <paramref name="parent"/>, at the template's own local placement); null when the template is bad (logged).</summary>
    public GameObject? Instantiate(Scene scene, Transform? parent = null) => Content.Instantiate(scene, Name, parent);

    /// <summary>Builds the template with its root at a world position and rotation.</summary>
    public GameObject? Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Content.Instantiate(scene, Name, position, rotation, parent);

    public override string ToString() => Name;
}
