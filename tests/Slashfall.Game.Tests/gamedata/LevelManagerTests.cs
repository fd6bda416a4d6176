/*
 * Checks how LevelManager turns the JSON files under resources/Levels into its levelList, and how
 * a skin record is read through the same content folder. Each test writes its files first and adds
 * the manager afterwards, because an active manager loads as it is created; an inactive one waits
 * for Initialize. The content is found through GameServices.Current, which the constructor
 * replaces and Dispose puts back.
 */
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;
using Slashfall.Game.Tests.Services;

namespace Slashfall.Game.Tests.GameData;

[Collection(GameServicesCollection.Name)]
public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("slashfall-levels-");
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the services from before
    /// the swap.
    /// </summary>
    private readonly GameServices _previous = GameServices.Current;
    private readonly CapturedLog _log = new();
    private readonly HeadlessHost _host = new();

    public LevelManagerTests()
    {
        GameServices.Current = new GameServices { Content = new ContentFolder(_content.FullName) };
    }

    /// <summary>
    /// The earlier services are put back before the folder goes, so Current does not keep pointing
    /// at deleted content. The delete is recursive because the tests leave files in it.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        GameServices.Current = _previous;
        _content.Delete(recursive: true);
    }

    /// <summary>
    /// Creates the missing folders on the way, so a test that writes no record leaves Levels
    /// absent; the missing-folder case relies on that.
    /// </summary>
    private void WriteRecord(string relativePath, string json)
    {
        var path = Path.Combine(_content.FullName, "resources", "Levels", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// A template here is only a name, which is enough for a record's levelTemplate to find it.
    /// </summary>
    private void WriteTemplate(string name) =>
        File.WriteAllText(
            Path.Combine(Directory.CreateDirectory(Path.Combine(_content.FullName, "templates")).FullName, name + ".json"),
            $"{{\"name\":\"{name}\"}}");

    /// <summary>A manager as a scene load creates it: the scene-set flag is in place before the creation callback.</summary>
    private LevelManager AddManager(bool isActive)
    {
        // AddComponent comes before the flag can be set, so the flag is set on a pattern object
        // and the manager under test is its copy. The pattern is destroyed, leaving the copy as
        // the one to use.
        var authored = _host.Scene.CreateObject("Authored");
        authored.AddComponent<LevelManager>().isActive = isActive;
        var manager = _host.Scene.Instantiate(authored).GetComponent<LevelManager>()!;
        _host.Scene.Destroy(authored);
        return manager;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MissingOrEmptyFolder_GivesAnEmptyList(bool createFolder)
    {
        if (createFolder)
        {
            Directory.CreateDirectory(Path.Combine(_content.FullName, "resources", "Levels"));
        }

        var manager = AddManager(isActive: true);

        Assert.NotNull(manager.levelList);
        Assert.Empty(manager.levelList);
    }

    [Fact]
    public void Records_LoadInPathOrderWithTheirFieldsAndTemplates()
    {
        WriteTemplate("Level_1");
        // Written in reverse order, so the expected First, Second can only come from sorting by
        // path and not from the order of creation.
        WriteRecord("Level_02.json", "{\"levelName\":\"Second\",\"levelBoss\":true,\"levelBossHealth\":12,\"levelBorderTop\":7.5}");
        WriteRecord("Level_01.json", "{\"levelTemplate\":\"Level_1\",\"levelTutorial\":true,\"levelName\":\"First\",\"levelSuffix\":\"a\"}");

        var manager = AddManager(isActive: true);

        Assert.Equal(["First", "Second"], manager.levelList.Select(l => l.levelName));
        var first = manager.levelList[0];
        Assert.Equal("Level_1", first.levelTemplate?.Name);
        Assert.True(first.levelTutorial);
        // Level_01.json names neither boss field, so they keep false and 0.
        Assert.Equal(("a", false, 0), (first.levelSuffix, first.levelBoss, first.levelBossHealth));
        var second = manager.levelList[1];
        Assert.Equal((true, 12, 7.5f), (second.levelBoss, second.levelBossHealth, second.levelBorderTop));
        // A record without levelTemplate is valid and gets null, unlike one that names an unknown
        // template, which is refused below.
        Assert.Null(second.levelTemplate);
    }

    [Fact]
    public void LoadingTwice_GivesOneListWithEachRecordOnce()
    {
        WriteRecord("A.json", "{\"levelName\":\"A\"}");
        WriteRecord("B.json", "{\"levelName\":\"B\"}");
        var manager = AddManager(isActive: true);
        var firstList = manager.levelList;

        manager.Initialize();

        Assert.Equal(["A", "B"], manager.levelList.Select(l => l.levelName));
        // A second load builds a new list instead of adding to the old one, yet the records in it
        // are the same objects, so both lists share them.
        Assert.NotSame(firstList, manager.levelList);
        Assert.Same(firstList[0], manager.levelList[0]);
    }

    [Fact]
    public void Inactive_LoadsNothingUntilInitialized()
    {
        WriteRecord("A.json", "{\"levelName\":\"A\"}");
        var manager = AddManager(isActive: false);
        Assert.Empty(manager.levelList);

        manager.Initialize();

        Assert.Single(manager.levelList);
    }

    /// <summary>
    /// The cases are text for a number, a number for a flag, a template name with no file behind
    /// it, and a key that is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"levelBossHealth\":\"lots\"}", "levelBossHealth")]
    [InlineData("{\"levelTutorial\":1}", "levelTutorial")]
    [InlineData("{\"levelTemplate\":\"NoSuchLevel\"}", "levelTemplate")]
    [InlineData("{\"levelHealth\":3}", "levelHealth")]
    public void ARecordThatDoesNotParse_IsSkippedWithAnErrorNamingFileAndField(string json, string field)
    {
        WriteRecord("Good.json", "{\"levelName\":\"Good\"}");
        WriteRecord("Broken.json", json);

        var manager = AddManager(isActive: true);

        // Broken.json sorts before Good.json, so this also shows that loading carries on after a
        // bad record.
        Assert.Equal(["Good"], manager.levelList.Select(l => l.levelName));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Levels/Broken.json", StringComparison.Ordinal) && e.Message.Contains(field, StringComparison.Ordinal));
    }

    [Fact]
    public void SkinRecord_ReadsFromContentAndReportsItsTypeToAnalytics()
    {
        var path = Path.Combine(_content.FullName, "resources", "Skins", "Fire.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"skinType\":\"Weapon\",\"skinName\":\"firesword\",\"skinRarity\":\"epic\",\"imageScale\":[1,2,3],\"isReward\":true,\"adsLimit\":3,\"remoteConfigKey\":\"skin_offer_list\",\"remoteConfigListIndex\":\"4\"}");

        var skin = Assert.Single(GameServices.Current.Content!.LoadAll<SkinScriptable>("Skins"));

        Assert.Equal((SkinType.Weapon, "firesword", "epic", true, 3, "4"), (skin.skinType, skin.skinName, skin.skinRarity, skin.isReward, skin.adsLimit, skin.remoteConfigListIndex));
        // The three-number JSON array fills X, Y and Z in that order.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), skin.imageScale);

        using var services = new ServicesHarness();
        services.AddAnalytics().SkinUnlock(skin, "ads");
        // The enum value Weapon is reported in lower case. Only the start of the value is
        // compared, so fields after the name are free to change.
        Assert.StartsWith("skin_type=weapon;skin_name=firesword;", Assert.Single(services.Secondary.Records).Value);
    }
}
