using System.Numerics;
using System.Text.Json;
using Slashfall.Services.Delivery;

namespace Slashfall.Desktop.Tests.Play;

/// <summary>
/// The first five levels played from a fresh data folder, headless, with strokes aimed at the
/// enemies through the camera: the title, the tutorial, wins, one loss and a retry, quitting in the
/// middle and starting again with the progress kept, and the level events in the outbox in order.
/// </summary>
[Collection(Window.WindowCollection.Name)]
public sealed class FirstFiveLevelsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("slashfall-play-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static void WinTheLevel(GameSession game, string levelText)
    {
        Assert.True(game.RunUntil(() => game.State == "Play", 600), game.State);
        Assert.Equal(levelText, game.Text("Play/Level"));
        game.CutEveryEnemy();
        Assert.True(game.RunUntil(() => game.Shows("Complete"), 600), $"no level complete panel; state {game.State}");
    }

    [Fact]
    public void FreshInstall_PlaysTheFirstFiveLevels_LosesOnceAndRetries_KeepsProgressOverARestart_AndReportsEveryLevel()
    {
        using (var first = new GameSession(_data))
        {
            // The title first, at level 1 with no coins.
            Assert.True(first.RunUntil(() => first.State == "Title", 60));
            Assert.True(first.Shows("Title"));
            Assert.Equal("LEVEL 1", first.Text("Title/Level"));
            Assert.Equal("COINS 0", first.Text("Title/Coins"));
            first.Tap("Title/Tap To Play");

            // The tutorial shows its hint and only ends when the player cuts.
            Assert.True(first.RunUntil(() => first.State == "Play", 600), first.State);
            Assert.True(first.Shows("Play/Hint"));
            first.Run(240);
            Assert.Equal("Play", first.State);

            // The first cut has shown the stroke: the hint goes while enemies still stand.
            var enemy = first.Scene.FindAllWithTag("Enemy").OrderBy(e => e.Transform.Position.X).First();
            var torso = (enemy.FindPath("Hips/Torso") ?? enemy).Transform.Position;
            first.Drag(torso + new Vector3(-0.6f, -0.05f, 0f), torso + new Vector3(0.6f, 0.05f, 0f), frames: 8);
            Assert.True(first.RunUntil(() => !first.Shows("Play/Hint"), 30), "the hint stayed after the first cut");
            Assert.Equal("Play", first.State);
            WinTheLevel(first, "LEVEL 1");
            first.Tap("Complete/Next Level");

            WinTheLevel(first, "LEVEL 2");
            first.Tap("Complete/Next Level");
            Assert.True(first.RunUntil(() => first.State == "Play", 600));
        }

        // Quit in the third level and start the game again: the title offers level 3 and the coins kept.
        using var second = new GameSession(_data);
        Assert.True(second.RunUntil(() => second.State == "Title", 60));
        Assert.Equal("LEVEL 3", second.Text("Title/Level"));
        Assert.NotEqual("COINS 0", second.Text("Title/Coins"));
        second.Tap("Title/Tap To Play");
        WinTheLevel(second, "LEVEL 3");
        second.Tap("Complete/Next Level");

        // The fourth level (the crate and the enemy hanging from ropes) is won by cutting its enemy too.
        WinTheLevel(second, "LEVEL 4");
        second.Tap("Complete/Next Level");

        // The fifth level's attackers reach the hero when nobody cuts: the fail panel, then a retry that wins.
        Assert.True(second.RunUntil(() => second.State == "Play", 600));
        Assert.True(second.RunUntil(() => second.Shows("Fail"), 60 * 30), $"the level was not lost; state {second.State}");
        second.Tap("Fail/Retry");
        WinTheLevel(second, "LEVEL 5");
        second.Tap("Complete/Next Level");

        // Level 5 is one of "rate_us_levels": the rating prompt, answered "later".
        Assert.True(second.RunUntil(() => second.Shows("Rate"), 60));
        second.Tap("Rate/Later");
        Assert.True(second.RunUntil(() => second.State == "Play", 600));
        Assert.Equal(6, Slashfall.Game.Platform.GameServices.Current.Settings.GetInt("reached_level", 0));
        second.Dispose();

        string L(int n) => RecordNameFor(n);
        Assert.Equal(
            [
                $"level_start 1 {L(1)}", $"level_finish 1 {L(1)} win",
                $"level_start 2 {L(2)}", $"level_finish 2 {L(2)} win",
                $"level_start 3 {L(3)}",
                $"level_start 3 {L(3)}", $"level_finish 3 {L(3)} win",
                $"level_start 4 {L(4)}", $"level_finish 4 {L(4)} win",
                $"level_start 5 {L(5)}", $"level_finish 5 {L(5)} lose",
                $"level_start 5 {L(5)}", $"level_finish 5 {L(5)} win",
                $"level_start 6 {L(6)}",
            ],
            LevelEvents());
        Assert.Equal("Level_1", L(1));
    }

    /// <summary>
    /// The record a level number plays on a fresh install: the one "remote_level_list" names by
    /// default ("Level_1" to "Level_5") when it exists, else the record at that place in file-name order.
    /// </summary>
    private static string RecordNameFor(int level)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "resources", "Levels");
        var names = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal)
            .Select(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetProperty("levelName").GetString()!)
            .ToList();
        return level <= 5 && names.Contains($"Level_{level}") ? $"Level_{level}" : names[level - 1];
    }

    /// <summary>The secondary service's level events in the outbox, oldest first, as "name number level-name [result]".</summary>
    private List<string> LevelEvents()
    {
        using var connection = OutboxDatabase.Open(OutboxDatabase.PathIn(_data), readOnly: true);
        var events = new List<string>();
        foreach (var record in OutboxDatabase.ReadOldest(connection, 10_000))
        {
            if (record.Service != "secondary")
            {
                continue;
            }

            using var json = JsonDocument.Parse(record.ParametersJson);
            var root = json.RootElement;
            var name = root.TryGetProperty("eventType", out var type) ? type.GetString() : record.Event;
            if (name is not ("level_start" or "level_finish"))
            {
                continue;
            }

            var value = root.GetProperty("value").GetString()!;
            var map = value.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
            events.Add($"{name} {map["level_number"]} {map["level_name"]}" + (map.TryGetValue("result", out var result) ? " " + result : ""));
        }

        return events;
    }
}
