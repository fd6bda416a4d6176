using System.Globalization;
using System.Text;

namespace Slashfall.Desktop.Tests.Window;

/// <summary>The skins screen in a window: the pictures the game draws of its own hero and blade.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkinPicturesWindowTests : IDisposable
{
    // The title's tracking question ("Don't share"), then the title's "SKINS" button; optionally the
    // weapon tab. Points are the 540 × 960 layout's.
    private static readonly (int Frame, int X, int Y)[] ToTheSkins = [(20, 270, 534), (60, 104, 774)];
    private static readonly (int Frame, int X, int Y) WeaponTab = (100, 378, 473);
    private const int LastFrame = 140;

    // Where the screen shows the turning preview, and the first card's picture box (the free hero skin, equipped).
    private static readonly (int Left, int Top, int Right, int Bottom) PreviewArea = (105, 96, 435, 426);
    private static readonly (int Left, int Top, int Right, int Bottom) FirstPicture = (30, 518, 174, 578);

    // Where a level's fever bar sits (top left, under the score).
    private static readonly (int Left, int Top, int Right, int Bottom) FeverBar = (26, 76, 100, 94);

    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-skin-pictures-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SLASHFALL_KEEP_SHOTS") is null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private PngImage Shot(string name, IEnumerable<(int Frame, int X, int Y)> clicks, int lastFrame = LastFrame)
    {
        var presses = clicks.ToDictionary(c => c.Frame);
        var lines = new StringBuilder();
        var (x, y) = (270, 480);
        for (var frame = 1; frame <= lastFrame; frame++)
        {
            var down = presses.TryGetValue(frame, out var click);
            if (down)
            {
                (x, y) = (click.X, click.Y);
            }

            lines.Append(CultureInfo.InvariantCulture, $$"""{"frame":{{frame}},"dt":0.016667,"width":540,"height":960,"x":{{x}},"y":{{y}},"buttons":{{(down ? 1 : 0)}},"keys":[]}""").Append('\n');
        }

        var replay = Path.Combine(_folder, name + ".jsonl");
        File.WriteAllText(replay, lines.ToString());
        var shot = Path.Combine(_folder, name + ".png");
        var run = GameProcess.RunGameUnderXvfb(["--replay", replay, "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(_folder, name + "-data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return PngImage.Read(shot);
    }

    [WindowFact]
    public void TheSkinsScreen_ShowsTheHeroTurningAboveTheCards_AndTheEquippedCardHasItsPicture()
    {
        var shot = Shot("hero", ToTheSkins);
        var later = Shot("hero-later", ToTheSkins, LastFrame + 20);

        // The title's rooftop stands still behind the screen; in the preview the hero turns.
        Assert.True(CountChanged(shot, later, PreviewArea) > 1000, "no hero turning in the preview");

        var card = shot[FirstPicture.Left, FirstPicture.Bottom];
        Assert.True(CountUnlike(shot, FirstPicture, card) > 150, "the first card has no picture");

        // The fever meter belongs to a level: where its bar would sit, the night sky just above it shows.
        var sky = shot[FeverBar.Left, FeverBar.Top - 10];
        Assert.True(CountUnlike(shot, FeverBar, sky) < 20, "the fever meter shows over the skins screen");
    }

    [WindowFact]
    public void TheWeaponTab_TurnsTheBladeInThePreview()
    {
        var hero = Shot("hero-tab", ToTheSkins);
        var weapon = Shot("weapon-tab", [.. ToTheSkins, WeaponTab]);

        var changed = CountChanged(hero, weapon, PreviewArea);
        Assert.True(changed > 2000, $"the preview barely changed ({changed} samples)");
    }

    /// <summary>Samples (every other pixel each way) of <paramref name="area"/> that differ between two shots.</summary>
    private static int CountChanged(PngImage first, PngImage second, (int Left, int Top, int Right, int Bottom) area)
    {
        var changed = 0;
        for (var y = area.Top; y < area.Bottom; y += 2)
        {
            for (var x = area.Left; x < area.Right; x += 2)
            {
                changed += Unlike(first[x, y], second[x, y]) ? 1 : 0;
            }
        }

        return changed;
    }

    private static int CountUnlike(PngImage image, (int Left, int Top, int Right, int Bottom) area, (byte R, byte G, byte B) colour)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                count += Unlike(image[x, y], colour) ? 1 : 0;
            }
        }

        return count;
    }

    private static bool Unlike((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;
}
