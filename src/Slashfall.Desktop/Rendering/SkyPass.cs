using System.Numerics;
using Raylib_cs;
using Slashfall.Engine;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The sky behind everything: a gradient from the top colour down to the horizon colour at the
/// camera's horizon, and the fog colour below it, where the ground runs into the distance.
/// </summary>
internal static class SkyPass
{
    public static void Draw(in SceneLook look, Camera camera, int width, int height)
    {
        var horizon = HorizonRow(camera, height);
        var top = ToColor(look.SkyTop);
        var low = ToColor(look.SkyHorizon);
        var fog = ToColor(look.FogColor);
        var edge = (int)Math.Clamp(horizon, 0f, height);
        if (edge > 0)
        {
            // A horizon below the screen's bottom edge: the bottom row gets the colour the sky has there.
            var bottom = horizon > height ? ToColor(Mix(look.SkyTop, look.SkyHorizon, height / horizon)) : low;
            Raylib.DrawRectangleGradientV(0, 0, width, edge, top, bottom);
        }

        if (edge < height)
        {
            // A soft band where the sky meets the fog, then fog down to the bottom.
            var band = Math.Min(height - edge, Math.Max(8, height / 24));
            Raylib.DrawRectangleGradientV(0, edge, width, band, low, fog);
            Raylib.DrawRectangle(0, edge + band, width, height - edge - band, fog);
        }
    }

    /// <summary>Screen row of the horizon: where a point far ahead at the camera's height shows (past the screen when looking far up or down).</summary>
    private static float HorizonRow(Camera camera, int height)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return forward.Y > 0f ? height * 2f : -height;
        }

        var far = camera.Transform.Position + (Vector3.Normalize(flat) * (camera.farClipPlane * 0.5f));
        return camera.WorldToScreenPoint(far).Y;
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private static Raylib_cs.Color ToColor(Vector3 c) => new(RaylibConvert.Byte(c.X), RaylibConvert.Byte(c.Y), RaylibConvert.Byte(c.Z), (byte)255);
}
