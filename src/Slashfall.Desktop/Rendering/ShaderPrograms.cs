using Raylib_cs;

namespace Slashfall.Desktop.Rendering;

/// <summary>What the library hands back for a program.</summary>
internal static class ShaderPrograms
{
    /// <summary>
    /// Whether <paramref name="shader"/> is the program asked for: a failed compile comes back as id 0
    /// or as the library's plain shader, neither of which has the program's uniform table.
    /// </summary>
    public static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
}
