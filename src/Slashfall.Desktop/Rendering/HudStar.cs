using System.Numerics;
using Raylib_cs;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Rendering;

/// <summary>Draws a HUD star as one triangle fan round its centre (a star is whole seen from its centre).</summary>
internal static unsafe class HudStar
{
    /// <summary>Enough for a twelve-pointed star: the centre, the rim and the rim's first corner again to close it.</summary>
    private const int MaxFan = 26;

    public static void Draw(UiStar star)
    {
        var colour = RaylibConvert.ToRaylib(star.color);
        if (colour.A == 0)
        {
            return;
        }

        var rim = Math.Min(star.RimCount, MaxFan - 2);
        var fan = stackalloc Vector2[rim + 2];
        fan[0] = star.Centre;
        for (var i = 0; i < rim; i++)
        {
            fan[i + 1] = star.RimPoint(i);
        }

        fan[rim + 1] = fan[1];
        Raylib.DrawTriangleFan(fan, rim + 2, colour);
    }
}
