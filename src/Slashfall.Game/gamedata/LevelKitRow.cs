namespace Slashfall.Game.GameData;

/// <summary>
/// Where the enemies of one row of a generated level stand across: spread evenly over the row's
/// width and, with a hero, over both sides of it with the hero's place left free, so that no two
/// stand inside each other however many the level number asks for.
/// </summary>
public static class LevelKitRow
{
    /// <summary>
    /// <paramref name="count"/> places from left to right within <paramref name="halfWidth"/> of the
    /// middle. With a hero at <paramref name="heroX"/>, half stand on its left and the rest on its
    /// right, none nearer it than <paramref name="heroGap"/>. <paramref name="jitter"/> gives each a
    /// random number from 0 to 1 that moves it by up to a tenth of the spacing, so rows do not look ruled.
    /// </summary>
    public static float[] Places(int count, float halfWidth, float? heroX, float heroGap, Func<double> jitter)
    {
        var places = new float[Math.Max(0, count)];
        if (places.Length == 0)
        {
            return places;
        }

        if (heroX is not { } hero)
        {
            Spread(places, 0, places.Length, -halfWidth, halfWidth, jitter);
            return places;
        }

        var gap = Math.Clamp(heroGap, 0f, halfWidth);
        var left = places.Length / 2;
        Spread(places, 0, left, Math.Min(-halfWidth, hero - gap), hero - gap, jitter);
        Spread(places, left, places.Length - left, hero + gap, Math.Max(halfWidth, hero + gap), jitter);
        return places;
    }

    /// <summary>Fills <paramref name="count"/> places from <paramref name="start"/> evenly from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Spread(float[] places, int start, int count, float from, float to, Func<double> jitter)
    {
        if (count == 0)
        {
            return;
        }

        if (count == 1)
        {
            places[start] = (from + to) * 0.5f;
            return;
        }

        var spacing = (to - from) / (count - 1);
        for (var i = 0; i < count; i++)
        {
            // The outermost keep their ends; the ones between are nudged by up to a tenth of the spacing.
            var nudge = i == 0 || i == count - 1 ? 0f : ((float)jitter() - 0.5f) * spacing * 0.2f;
            places[start + i] = from + (i * spacing) + nudge;
        }
    }
}
