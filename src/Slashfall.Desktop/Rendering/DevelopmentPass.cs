using Raylib_cs;
using Slashfall.Engine.Development;

namespace Slashfall.Desktop.Rendering;

/// <summary>Draws the development overlay's lines, wire boxes and wire spheres over the 3D frame, ignoring depth.</summary>
internal static class DevelopmentPass
{
    private const int SphereRings = 8;
    private const int SphereSlices = 12;

    /// <summary>Call with the camera's matrices set; leaves depth testing as it found it (on).</summary>
    public static void Draw(DevelopmentDrawing drawing)
    {
        var shapes = drawing.Shapes;
        if (shapes.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var color = RaylibConvert.ToRaylib(shape.Color);
            switch (shape.Kind)
            {
                case DevelopmentShapeKind.Line:
                    Raylib.DrawLine3D(shape.A, shape.B, color);
                    break;
                case DevelopmentShapeKind.WireBox:
                    Raylib.DrawCubeWiresV(shape.A, shape.B, color);
                    break;
                case DevelopmentShapeKind.WireSphere:
                    Raylib.DrawSphereWires(shape.A, shape.Radius, SphereRings, SphereSlices, color);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
