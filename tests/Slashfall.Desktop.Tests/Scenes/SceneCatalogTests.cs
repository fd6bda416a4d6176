/*
 * Checks how SceneCatalog lists the scene files of a content folder and builds them by name. xUnit
 * makes a new instance per test, so each one gets its own temporary folder, filled by the
 * constructor and deleted by Dispose.
 */
using Slashfall.Desktop.Scenes;

namespace Slashfall.Desktop.Tests.Scenes;

public sealed class SceneCatalogTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("slashfall-scenes-").FullName;

    public SceneCatalogTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes", "levels"));
        File.WriteAllText(Path.Combine(_content, "scenes", "Menu.scene.json"), """{ "objects": [ { "name": "Title" } ] }""");
        File.WriteAllText(Path.Combine(_content, "scenes", "levels", "Level1.scene.json"), """{ "objects": [] }""");
        // Valid JSON that names a material nobody defines, so the failure comes while the scene is
        // built, not while the file is parsed.
        File.WriteAllText(
            Path.Combine(_content, "scenes", "Broken.scene.json"),
            """{ "objects": [ { "name": "Crate", "components": [ { "type": "MeshRenderer", "sharedMaterials": ["no-such-material"] } ] } ] }""");
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private SceneLaunch Launch => new(_content, _content, null, null);

    [Fact]
    public void Names_AreEverySceneFileIncludingSubfolders()
    {
        // A name is the path below the scenes folder with forward slashes and without
        // ".scene.json".
        Assert.Equal(["Broken", "Menu", "levels/Level1"], new SceneCatalog(_content).Names);
    }

    /// <summary>
    /// "menu" finds Menu.scene.json, so case does not matter.
    /// </summary>
    [Theory]
    [InlineData("Menu")]
    [InlineData("menu")]
    [InlineData("levels/Level1")]
    public void TryBuild_KnownScene_LoadsIt(string name)
    {
        Assert.True(new SceneCatalog(_content).TryBuild(name, Launch, out var scene, out var error), error);
        Assert.NotNull(scene);
    }

    [Fact]
    public void TryBuild_FileThatDoesNotLoad_SaysWhichFileWhereAndWhy()
    {
        Assert.False(new SceneCatalog(_content).TryBuild("Broken", Launch, out var scene, out var error));

        Assert.Null(scene);
        Assert.Contains("scenes/Broken.scene.json", error);
        Assert.Contains("no-such-material", error);
    }

    [Fact]
    public void TryBuild_UnknownName_ListsTheKnownScenes()
    {
        Assert.False(new SceneCatalog(_content).TryBuild("Arena", Launch, out _, out var error));

        // Broken is listed as well: a scene is known by its file, whether or not it loads.
        Assert.Equal("no scene named 'Arena'; known scenes: Broken, Menu, levels/Level1", error);
    }
}
