using System.Numerics;
using Slashfall.Desktop.Hosting;
using Slashfall.Desktop.Rendering;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Desktop.Tests.Rendering;

/// <summary>What the renderer leaves out: boxes wholly outside the camera's (or the sun's) view, and nothing that may show.</summary>
public class ViewVolumeTests
{
    // A camera at z = 10 looking down -z, 60 degrees high, portrait, 0.3..100 m: as the levels frame it.
    private static readonly ViewVolume Camera = new(
        Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 540f / 960f, 0.3f, 100f));

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)] // straight ahead
    [InlineData(0f, 0f, 20f, 0.5f, false)] // behind the camera
    [InlineData(30f, 0f, 0f, 0.5f, false)] // far to the side of a portrait view
    [InlineData(3.2f, 0f, 0f, 0.5f, true)] // its edge just reaches into the view
    [InlineData(0f, 0f, -200f, 5f, false)] // past the far plane
    [InlineData(0f, 0f, 10f, 1f, true)] // around the eye itself
    public void Box_IsKeptUnlessWhollyOutside(float x, float y, float z, float extent, bool kept) =>
        Assert.Equal(kept, Camera.MaySee(new Bounds(new Vector3(x, y, z), new Vector3(extent))));

    [Fact]
    public void OrthographicSunBox_KeepsWhatIsInsideItsSquare()
    {
        var sun = new ViewVolume(
            Matrix4x4.CreateLookAt(new Vector3(0, 20, 0), Vector3.Zero, Vector3.UnitZ)
            * Matrix4x4.CreateOrthographicOffCenter(-11f, 11f, -11f, 11f, 5f, 40f));

        Assert.True(sun.MaySee(new Bounds(new Vector3(10f, 0f, 0f), new Vector3(0.5f))));
        Assert.False(sun.MaySee(new Bounds(new Vector3(40f, 0f, 0f), new Vector3(0.5f))));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void SoftwareRenderers_AreToldApart(string? name, bool software) =>
        Assert.Equal(software, GraphicsRenderer.IsSoftware(name));
}
