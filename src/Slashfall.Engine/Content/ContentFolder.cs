using System.Numerics;
using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>
/// The game's content directory: scenes in "scenes/&lt;name&gt;.scene.json", object templates in
/// "templates/&lt;name&gt;.json", data records in "resources/&lt;Folder&gt;/*.json". Template files
/// are parsed once and kept. Names may go into subfolders ("enemies/grunt") but never out of the
/// content directory.
/// </summary>
public sealed partial class ContentFolder
{
    private readonly object _gate = new();
    private readonly Dictionary<string, JsonElement> _templateFiles = new(StringComparer.Ordinal);
    private int _generation = ContentGeneration.Current;
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    /// <param name="root">The content directory (the desktop passes <c>AppContext.BaseDirectory/content</c>).</param>
    public ContentFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The content directory, as a full path.</summary>
    public string Root { get; }

    public static string ScenePath(string name) => $"scenes/{name}.scene.json";

    public static string TemplatePath(string name) => $"templates/{name}.json";

    /// <summary>Loads scene <paramref name="name"/> into <paramref name="scene"/> at the top level; a bad or missing file adds nothing and logs one error.</summary>
    public ContentLoadResult LoadScene(Scene scene, string name)
    {
        var file = ScenePath(name);
        if (!ContentNames.IsValid(name))
        {
            return ContentLoadResult.Failed(new ContentError(file, "$", ContentNames.Problem(name, "scene")));
        }

        string json;
        try
        {
            json = File.ReadAllText(FullPath(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ContentLoadResult.Failed(new ContentError(file, "$", $"could not read {FullPath(file)}: {e.Message}"));
        }

        return SceneFile.Load(scene, json, file, this);
    }

    public bool HasTemplate(string name) => ContentNames.IsValid(name) && File.Exists(FullPath(TemplatePath(name)));

    /// <summary>The template named <paramref name="name"/>, or null (logged) when there is no such file.</summary>
    public ObjectTemplate? GetTemplate(string name)
    {
        var template = FindTemplate(name, out var problem);
        if (template is null)
        {
            Diagnostics.Log.Error($"{TemplatePath(name)}: $: {problem}");
        }

        return template;
    }

    /// <summary>Builds template <paramref name="name"/> (under <paramref name="parent"/>, at its own local placement); null when it is bad (logged once).</summary>
    public GameObject? Instantiate(Scene scene, string name, Transform? parent = null) =>
        InstantiateChecked(scene, name, parent, null);

    /// <summary>Builds template <paramref name="name"/> with its root at a world position and rotation.</summary>
    public GameObject? Instantiate(Scene scene, string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateChecked(scene, name, parent, (position, rotation));

    /// <summary>Builds template <paramref name="name"/> and says what went wrong, if anything.</summary>
    public ContentLoadResult TryInstantiate(Scene scene, string name, Transform? parent = null)
    {
        if (!ContentNames.IsValid(name))
        {
            return ContentLoadResult.Failed(new ContentError(TemplatePath(name), "$", ContentNames.Problem(name, "template")));
        }

        return SceneFile.Instantiate(scene, this, name, parent, null);
    }

    internal ObjectTemplate? FindTemplate(string name, out string? problem)
    {
        if (!ContentNames.IsValid(name))
        {
            problem = ContentNames.Problem(name, "template");
            return null;
        }

        lock (_gate)
        {
            if (_templates.TryGetValue(name, out var known))
            {
                problem = null;
                return known;
            }
        }

        if (!File.Exists(FullPath(TemplatePath(name))))
        {
            problem = $"no template \"{name}\" ({TemplatePath(name)} not found)";
            return null;
        }

        lock (_gate)
        {
            problem = null;
            if (!_templates.TryGetValue(name, out var template))
            {
                _templates[name] = template = new ObjectTemplate(this, name);
            }

            return template;
        }
    }

    /// <summary>The parsed template file; a fault is reported at <paramref name="usePath"/> of the using file (or in the template file itself).</summary>
    internal (JsonElement Json, string File) ReadTemplate(string name, string usePath, ReadContext? user, string? via)
    {
        var file = TemplatePath(name);
        ContentException Missing(string message) =>
            user?.Fail(usePath, message) ?? new ContentException(new ContentError(file, "$", message));

        if (!ContentNames.IsValid(name))
        {
            throw Missing(ContentNames.Problem(name, "template"));
        }

        lock (_gate)
        {
            if (_generation != ContentGeneration.Current)
            {
                // Content was asked to be read again: forget the parsed template files.
                _generation = ContentGeneration.Current;
                _templateFiles.Clear();
            }

            if (_templateFiles.TryGetValue(name, out var cached))
            {
                return (cached, file);
            }
        }

        string text;
        try
        {
            text = File.ReadAllText(FullPath(file));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw Missing($"no template \"{name}\" ({file} not found)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Missing($"could not read template \"{name}\" ({FullPath(file)}): {e.Message}");
        }

        var json = JsonText.Parse(text, file, via);
        lock (_gate)
        {
            _templateFiles[name] = json;
        }

        return (json, file);
    }

    private GameObject? InstantiateChecked(Scene scene, string name, Transform? parent, (Vector3, Quaternion)? placement)
    {
        if (!ContentNames.IsValid(name))
        {
            ContentLoadResult.Failed(new ContentError(TemplatePath(name), "$", ContentNames.Problem(name, "template")));
            return null;
        }

        var result = SceneFile.Instantiate(scene, this, name, parent, placement);
        return result.Succeeded ? result.Roots[0] : null;
    }

    private string FullPath(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));
}
