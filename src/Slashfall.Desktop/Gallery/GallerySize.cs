using System.Globalization;

namespace Slashfall.Desktop.Gallery;

/// <summary>The gallery's window size, written WIDTHxHEIGHT ("400x900").</summary>
internal static class GallerySize
{
    public const int MinSide = 64;

    public const int MaxSide = 4096;

    /// <summary>The size, or null when the text is not two whole numbers in range joined by an x.</summary>
    public static (int Width, int Height)? Parse(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width is < MinSide or > MaxSide
            || height is < MinSide or > MaxSide)
        {
            return null;
        }

        return (width, height);
    }
}
