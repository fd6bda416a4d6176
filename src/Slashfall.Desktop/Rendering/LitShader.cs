using Raylib_cs;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The mesh shader: colour × main texture × optional detail texture × vertex colour, each texture
/// with its own tiling and offset. Lit materials take the sun (softened by its shadow map when one is
/// bound), ambient light from the sky above and the ground below, a rim of light on edges turned
/// away from the camera and a soft highlight; both sides of a face are lit (the back side with its
/// normal flipped) so cut faces read as faces. Everything fades into the fog with distance, and a
/// flash adds white on top (a body just cut).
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
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 mainTiling;
        uniform vec4 detailTiling;
        out vec2 mainUv;
        out vec2 detailUv;
        out vec3 worldNormal;
        out vec3 worldPosition;
        out vec4 tint;
        void main()
        {
            // Texture v runs up from the image's bottom edge; images are stored top row first.
            vec2 m = vertexTexCoord * mainTiling.xy + mainTiling.zw;
            vec2 d = vertexTexCoord * detailTiling.xy + detailTiling.zw;
            mainUv = vec2(m.x, 1.0 - m.y);
            detailUv = vec2(d.x, 1.0 - d.y);
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 mainUv;
        in vec2 detailUv;
        in vec3 worldNormal;
        in vec3 worldPosition;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 rimColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform mat4 lightViewProjection;
        uniform int shadows;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float gloss;
        uniform float flash;
        uniform int lit;
        uniform int useDetail;
        uniform float colorBoost;
        out vec4 finalColor;

        // Share of the sun that reaches this point: several taps of the shadow map around it,
        // each compared with the point's own depth, so shadow edges come out soft.
        float sunlight(vec3 n)
        {
            vec4 clip = lightViewProjection * vec4(worldPosition, 1.0);
            vec3 p = clip.xyz / clip.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
            {
                return 1.0;
            }
            float slope = 1.0 - clamp(dot(n, -lightDirection), 0.0, 1.0);
            float bias = 0.0015 + 0.004 * slope;
            // Four taps around the point, each filtered between its texels: soft edges at a low cost.
            float lit = 0.0;
            lit += p.z - bias > texture(texture2, p.xy + vec2(-0.8, -0.4) * shadowTexel * 1.5).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(texture2, p.xy + vec2(0.4, -0.8) * shadowTexel * 1.5).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(texture2, p.xy + vec2(0.8, 0.4) * shadowTexel * 1.5).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(texture2, p.xy + vec2(-0.4, 0.8) * shadowTexel * 1.5).r ? 0.0 : 1.0;
            return lit / 4.0;
        }

        void main()
        {
            vec4 color = texture(texture0, mainUv) * colDiffuse * tint;
            if (useDetail == 1)
            {
                color *= texture(texture1, detailUv);
            }
            vec3 toEye = viewPosition - worldPosition;
            float distance = length(toEye);
            if (lit == 1)
            {
                vec3 n = normalize(worldNormal);
                if (!gl_FrontFacing)
                {
                    n = -n;
                }
                vec3 v = toEye / max(distance, 1e-4);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                // Far beyond the play area the fog hides shadows anyway: skip them there.
                float sun = shadows == 1 && diffuse > 0.0 && distance < 40.0 ? mix(1.0, sunlight(n), shadowStrength) : 1.0;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                vec3 h = normalize(v - lightDirection);
                float highlight = gloss * pow(max(dot(n, h), 0.0), 24.0) * sun;
                color.rgb = color.rgb * (ambient + lightColor * diffuse * sun) + rimColor * rim + lightColor * highlight;
            }
            color.rgb *= colorBoost;
            color.rgb = mix(color.rgb, vec3(1.0), flash);
            float fog = smoothstep(fogRange.x, fogRange.y, distance);
            color.rgb = mix(color.rgb, fogColor, fog);
            finalColor = color;
        }
        """;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        LightDirection = Location("lightDirection");
        LightColor = Location("lightColor");
        AmbientSky = Location("ambientSky");
        AmbientGround = Location("ambientGround");
        RimColor = Location("rimColor");
        ViewPosition = Location("viewPosition");
        FogColor = Location("fogColor");
        FogRange = Location("fogRange");
        LightViewProjection = Location("lightViewProjection");
        Shadows = Location("shadows");
        ShadowStrength = Location("shadowStrength");
        ShadowTexel = Location("shadowTexel");
        Gloss = Location("gloss");
        Flash = Location("flash");
        Lit = Location("lit");
        UseDetail = Location("useDetail");
        MainTiling = Location("mainTiling");
        DetailTiling = Location("detailTiling");
        ColorBoost = Location("colorBoost");
    }

    public Shader Shader { get; }

    /// <summary>True when the card compiled it (else the library fell back to its plain shader).</summary>
    public bool Compiled => Shader.Id != Rlgl.GetShaderIdDefault();

    public int LightDirection { get; }

    public int LightColor { get; }

    public int AmbientSky { get; }

    public int AmbientGround { get; }

    public int RimColor { get; }

    public int ViewPosition { get; }

    public int FogColor { get; }

    public int FogRange { get; }

    public int LightViewProjection { get; }

    public int Shadows { get; }

    public int ShadowStrength { get; }

    public int ShadowTexel { get; }

    public int Gloss { get; }

    public int Flash { get; }

    public int Lit { get; }

    public int UseDetail { get; }

    public int MainTiling { get; }

    public int DetailTiling { get; }

    /// <summary>Multiplies the final colour: high-range material colours above 1.</summary>
    public int ColorBoost { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);
}
