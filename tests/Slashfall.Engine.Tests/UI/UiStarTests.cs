/*
 * Checks the outline of the star shape and the rating row built from such stars. The first test
 * lays out a star and compares its rim corners with its box and centre, with LowestOuter measuring
 * how far it reaches downward. The second drives a row of five star buttons through a
 * HeadlessHost, by pointer and then by key, and reads from UiRatingStars how many are lit.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.UI;

namespace Slashfall.Engine.Tests.UI;

public sealed class UiStarTests
{
    [Theory]
    [InlineData(5, 0.45f)]
    [InlineData(6, 0.6f)]
    public void Star_PointsAtTheTop_AlternatesOuterAndInnerCorners_AndStaysInItsBox(int points, float innerRatio)
    {
        var scene = new Scene();
        var star = scene.CreateObject("star").AddComponent<UiStar>();
        star.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        star.points = points;
        star.innerRatio = innerRatio;
        UiSystem.Of(scene).Layout();

        var box = star.ScreenRect;
        // A point contributes an outer and an inner corner, so 5 points give 10 corners and 6 give
        // 12.
        Assert.Equal(2 * points, star.RimCount);
        var top = star.RimPoint(0);
        Assert.Equal(box.Center.X, top.X, 3);
        // The gaps above and below the star must be equal. Five points reach 30 up but only about
        // 24.27 down, leaving about 2.87 at either end of the 60 high box, so the star's centre
        // lies below the box's centre.
        Assert.Equal(box.Y + ((box.Height - (star.Centre.Y - top.Y) - LowestOuter(star)) * 0.5f), top.Y, 3);
        for (var i = 0; i < star.RimCount; i++)
        {
            var corner = star.RimPoint(i);
            var reach = Vector2.Distance(corner, star.Centre);
            // Even corners are the outer ones at half the box, 30; odd ones are drawn in by the
            // ratio, for example to 13.5 at 0.45.
            Assert.Equal(i % 2 == 0 ? 30f : 30f * innerRatio, reach, 3);
            Assert.True(box.Contains(corner), $"corner {i} {corner} outside {box}");
        }

        // Anticlockwise on screen (y grows downward): from the top point on to the left.
        Assert.True(star.RimPoint(1).X < top.X && star.RimPoint(2).X < top.X);
    }

    /// <summary>How far below the centre the star's lowest corner reaches.</summary>
    private static float LowestOuter(UiStar star)
    {
        // Starts below any real coordinate, so the first corner replaces it.
        var lowest = float.MinValue;
        for (var i = 0; i < star.RimCount; i++)
        {
            lowest = MathF.Max(lowest, star.RimPoint(i).Y);
        }

        return lowest - star.Centre.Y;
    }

    [Fact]
    public void RatingRow_LightsTheStarsUpToTheOneThePlayerIsOn_PointerOrKeys()
    {
        var host = new HeadlessHost();
        var row = host.Scene.CreateObject("Stars");
        var buttons = new List<UiButton>();
        var stars = new List<UiStar>();
        for (var i = 0; i < 5; i++)
        {
            var button = host.Scene.CreateObject("Star " + (i + 1), row.Transform).AddComponent<UiButton>();
            // Centres are 80 apart and buttons 68 wide, so a gap of 12 keeps neighbours from
            // overlapping; i - 2 centres the row on its third star.
            button.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 80f, 0f), new Vector2(68f, 68f));
            var star = host.Scene.CreateObject("Shape", button.Transform).AddComponent<UiStar>();
            star.Fill();
            buttons.Add(button);
            stars.Add(star);
        }

        var rating = row.AddComponent<UiRatingStars>();
        host.Input.PointerPosition = new Vector2(5f, 5f);
        host.Step();
        Assert.Equal(0, rating.Lit);
        Assert.All(stars, s => Assert.Equal(rating.dimColor, s.color));

        host.Input.PointerPosition = buttons[2].ScreenRect.Center;
        host.Step();
        host.Step();
        Assert.Equal(3, rating.Lit);
        Assert.Equal([true, true, true, false, false], stars.Select(s => s.color == rating.litColor));

        host.Input.PointerPosition = buttons[4].ScreenRect.Center;
        host.Input.PrimaryDown = true;
        host.Step();
        Assert.Equal(5, rating.Lit);

        // Off the row again, then the keys: the selected star and those before it light.
        host.Input.PrimaryDown = false;
        host.Input.PointerPosition = new Vector2(5f, 5f);
        host.Step();
        host.Step();
        Assert.Equal(0, rating.Lit);
        host.Input.KeysHeld.Add(Key.Tab);
        host.Step();
        host.Input.KeysHeld.Remove(Key.Tab);
        host.Step();
        Assert.True(UiSystem.Of(host.Scene).ShowSelection);
        // Takes the selected star from the system instead of assuming which one Tab picks; index 0
        // means one lit star.
        var selected = buttons.IndexOf((UiButton)UiSystem.Of(host.Scene).Selected!);
        Assert.Equal(selected + 1, rating.Lit);
    }
}
