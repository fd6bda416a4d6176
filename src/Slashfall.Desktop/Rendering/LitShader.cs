using Raylib_cs;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The mesh shader: colour × main texture × optional detail texture × vertex colour, each texture
/// with its own tiling and offset; lit materials add one directional light and ambient, lighting
/// both sides of a face (the back side with its normal flipped) so cut faces read as faces.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 mainTiling;
        uniform vec4 detailTiling;
        out vec2 mainUv;
        out vec2 detailUv;
        out vec3 worldNormal;
        out vec4 tint;
        void main()
        {
            // Texture v runs up from the image's bottom edge; images are stored top row first.
            vec2 m = vertexTexCoord * mainTiling.xy + mainTiling.zw;
            vec2 d = vertexTexCoord * detailTiling.xy + detailTiling.zw;
            mainUv = vec2(m.x, 1.0 - m.y);
            detailUv = vec2(d.x, 1.0 - d.y);
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 mainUv;
        in vec2 detailUv;
        in vec3 worldNormal;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int lit;
        uniform int useDetail;
        uniform float colorBoost;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, mainUv) * colDiffuse * tint;
            if (useDetail == 1)
            {
                color *= texture(texture1, detailUv);
            }
            if (lit == 1)
            {
                vec3 n = normalize(worldNormal);
                if (!gl_FrontFacing)
                {
                    n = -n;
                }
                float diffuse = max(dot(n, -lightDirection), 0.0);
                color.rgb *= ambientColor + lightColor * diffuse;
            }
            color.rgb *= colorBoost;
            finalColor = color;
        }
        """;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        AmbientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        Lit = Raylib.GetShaderLocation(Shader, "lit");
        UseDetail = Raylib.GetShaderLocation(Shader, "useDetail");
        MainTiling = Raylib.GetShaderLocation(Shader, "mainTiling");
        DetailTiling = Raylib.GetShaderLocation(Shader, "detailTiling");
        ColorBoost = Raylib.GetShaderLocation(Shader, "colorBoost");
    }

    public Shader Shader { get; }

    /// <summary>True when the card compiled it (else the library fell back to its plain shader).</summary>
    public bool Compiled => Shader.Id != Rlgl.GetShaderIdDefault();

    public int LightDirection { get; }

    public int LightColor { get; }

    public int AmbientColor { get; }

    public int Lit { get; }

    public int UseDetail { get; }

    public int MainTiling { get; }

    public int DetailTiling { get; }

    /// <summary>Multiplies the final colour: high-range material colours above 1.</summary>
    public int ColorBoost { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
