using System.Numerics;
using Raylib_cs;
using Slashfall.Engine;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The sky behind everything: a gradient from the top colour down to the horizon colour at the
/// camera's horizon, and the fog colour below it, where the ground runs into the distance. Drawn
/// after the opaque meshes, at the far end of the depth range, so that only the pixels nothing
/// covers are filled (a set that closes the world leaves little sky to pay for).
/// </summary>
internal static class SkyPass
{
    /// <summary>Depth of the sky in clip space: just short of the far plane, which the cleared depth holds.</summary>
    private const float FarDepth = 0.99999f;

    /// <summary>Draws the sky where the depth buffer is still clear; call in the 3D pass, after the opaque meshes.</summary>
    public static void DrawBehind(in SceneLook look, Camera camera, int height)
    {
        var horizon = HorizonRow(camera, height);
        var edge = Math.Clamp(horizon, 0f, height);

        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Quads);
        if (edge > 0f)
        {
            // A horizon below the screen's bottom edge: the bottom row gets the colour the sky has there.
            var bottom = horizon > height ? Mix(look.SkyTop, look.SkyHorizon, height / horizon) : look.SkyHorizon;
            Band(0f, edge, look.SkyTop, bottom, height);
        }

        if (edge < height)
        {
            // A soft band where the sky meets the fog, then fog down to the bottom.
            var band = MathF.Min(height - edge, MathF.Max(8f, height / 24));
            Band(edge, edge + band, look.SkyHorizon, look.FogColor, height);
            Band(edge + band, height, look.FogColor, look.FogColor, height);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>A full-width band from screen row <paramref name="top"/> to <paramref name="bottom"/>, shading from one colour to the other.</summary>
    private static void Band(float top, float bottom, Vector3 topColor, Vector3 bottomColor, int height)
    {
        if (bottom <= top)
        {
            return;
        }

        var yTop = 1f - (2f * top / height);
        var yBottom = 1f - (2f * bottom / height);
        Corner(-1f, yTop, topColor);
        Corner(-1f, yBottom, bottomColor);
        Corner(1f, yBottom, bottomColor);
        Corner(1f, yTop, topColor);
    }

    private static void Corner(float x, float y, Vector3 color)
    {
        Rlgl.Color4ub(RaylibConvert.Byte(color.X), RaylibConvert.Byte(color.Y), RaylibConvert.Byte(color.Z), 255);
        Rlgl.Vertex3f(x, y, FarDepth);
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
}
