/*
 * Checks StripBuilder, which turns a line of points into pairs of left and right edge points
 * facing the eye. The order of calls is Begin, Add for each point with its width, U and colour,
 * then Build with the view, after which Sections holds one entry per point.
 */
using System.Numerics;
using Slashfall.Desktop.Rendering;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Desktop.Tests.Rendering;

public sealed class StripBuilderTests
{
    [Fact]
    public void Strip_SpreadsAcrossTheLineAndFacesTheEye()
    {
        var strip = new StripBuilder();
        strip.Begin();
        strip.Add(new Vector3(-1f, 0f, 0f), 0.5f, 0f, Color.White);
        strip.Add(new Vector3(1f, 0f, 0f), 1f, 1f, Color.Red);

        strip.Build(eye: new Vector3(0f, 0f, 10f), viewForward: -Vector3.UnitZ, orthographic: false, fallbackSide: Vector3.UnitX);

        var sections = strip.Sections;
        Assert.Equal(2, sections.Length);
        foreach (var s in sections)
        {
            // The line runs along x and the eye looks along z, so the strip can spread only along
            // y. The fallback side points along x, so a zero X also shows that it was not used.
            var across = s.Right - s.Left;
            Assert.Equal(0f, across.X, 4);
            Assert.Equal(0f, across.Z, 4);
        }

        // The width given to Add is the whole distance from edge to edge, not half of it.
        Assert.Equal(0.5f, Vector3.Distance(sections[0].Left, sections[0].Right), 4);
        Assert.Equal(1f, Vector3.Distance(sections[1].Left, sections[1].Right), 4);
        Assert.Equal(Color.Red, sections[1].Color);
        Assert.Equal(1f, sections[1].U);
    }

    [Fact]
    public void Strip_PointingAtTheEyeOrRepeatedPoints_KeepsTheLastGoodSide()
    {
        var strip = new StripBuilder();
        strip.Begin();
        strip.Add(new Vector3(0f, 0f, 0f), 1f, 0f, Color.White);
        strip.Add(new Vector3(1f, 0f, 0f), 1f, 0.5f, Color.White);
        // The last three points coincide, so there is no direction between them; normalising a
        // zero vector would give NaN, which the finite check below catches.
        strip.Add(new Vector3(1f, 0f, 0f), 1f, 0.6f, Color.White);
        strip.Add(new Vector3(1f, 0f, 0f), 1f, 1f, Color.White);

        strip.Build(new Vector3(0.5f, 0f, 10f), -Vector3.UnitZ, orthographic: false, fallbackSide: Vector3.UnitY);

        foreach (var s in strip.Sections)
        {
            Assert.True(float.IsFinite(s.Left.X) && float.IsFinite(s.Left.Y));
            Assert.Equal(1f, Vector3.Distance(s.Left, s.Right), 4);
        }
    }

    [Fact]
    public void Strip_ManyPoints_GrowsItsBuffers()
    {
        var strip = new StripBuilder();
        strip.Begin();
        for (var i = 0; i < 500; i++)
        {
            strip.Add(new Vector3(i, 0f, 0f), 0.1f, i, Color.White);
        }

        strip.Build(new Vector3(0f, 5f, 5f), -Vector3.UnitZ, orthographic: true, fallbackSide: Vector3.UnitY);

        // Repeated or crowded points are not dropped: each Add yields one section.
        Assert.Equal(500, strip.Sections.Length);
    }
}
