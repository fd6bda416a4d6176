/*
 * Pins down the size text GallerySize.Parse accepts: two plain whole numbers joined by an x of
 * either case, with 64 and 4096 still allowed and 63 and 4097 refused as null.
 */
using Slashfall.Desktop.Gallery;

namespace Slashfall.Desktop.Tests.Gallery;

public sealed class GallerySizeTests
{
    [Theory]
    [InlineData("400x900", 400, 900)]
    [InlineData("960X540", 960, 540)]
    [InlineData("64x4096", 64, 4096)]
    public void Parse_WidthByHeight_GivesTheSize(string text, int width, int height)
    {
        Assert.Equal((width, height), GallerySize.Parse(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("400")]
    [InlineData("400x")]
    [InlineData("x900")]
    [InlineData("400x900x2")]
    [InlineData("-400x900")]
    [InlineData("+400x900")]
    [InlineData("400.5x900")]
    [InlineData("63x900")]
    [InlineData("400x4097")]
    [InlineData("99999999999x900")]
    [InlineData(" 400x900")]
    public void Parse_AnythingElse_IsRefused(string text)
    {
        // The eleven-digit width does not fit an int, and must give null too rather than throw.
        Assert.Null(GallerySize.Parse(text));
    }
}
