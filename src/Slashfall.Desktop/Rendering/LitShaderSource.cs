/*
 * Builds the GLSL text of the lit shader for one set of feature flags. For asks Header for the
 * version line and a #define per set flag, then puts that text in front of the two constant
 * bodies, whose #ifdef blocks keep or drop inputs, uniforms and steps. LitShaderVariant compiles
 * the pair and looks its uniforms up by the names used here, skipping those that a combination
 * leaves out. No state is kept, so the same arguments give the same text.
 */
using System.Text;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The lit shader's code: colour × main texture × detail texture × vertex colour (for meshes that have them), each texture with
/// its own tiling and offset. Lit materials take the sun (softened by its shadow map when one is
/// bound), ambient light from the sky above and the ground below, a rim of light on edges turned
/// away from the camera and a soft highlight; both sides of a face are lit (the back side with its
/// normal flipped) so cut faces read as faces. Everything fades into the fog with distance, and a
/// flash adds white on top (a body just cut). Parts a material does not use are compiled out.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>
    /// Normals are multiplied with w = 0, so a translation in matNormal cannot shift them, while
    /// positions use w = 1. Tiling is scale in xy and offset in zw, and v is flipped after it: v
    /// 0.1 with scale 2 and offset 0.25 gives 0.45, then 0.55. The slot arrives as a float, so 0.5
    /// is added before int() cuts it: 1.999 still reads slot 2. The tables hold 8 entries, so the
    /// slot must lie in 0 to 7 and callers must not upload more. Slot outputs are flat because
    /// blending them across a triangle would mix materials.
    /// </summary>
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        out vec4 tint;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 mainTiling;
        uniform vec4 detailTiling;
        #ifdef SLOT_TABLE
        // Each slot's colour, and its highlight and boost; the slot is the vertex's second texture x.
        in vec2 vertexTexCoord2;
        uniform vec4 slotColors[8];
        uniform vec2 slotLooks[8];
        flat out vec4 slotColor;
        flat out vec2 slotLook;
        #endif
        #ifdef MAIN_TEXTURE
        out vec2 mainUv;
        #endif
        #ifdef DETAIL_TEXTURE
        out vec2 detailUv;
        #endif
        #ifdef LIT
        out vec3 worldNormal;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightViewProjection;
        out vec3 shadowPosition;
        #endif
        out vec3 worldPosition;
        void main()
        {
            // Texture v runs up from the image's bottom edge; images are stored top row first.
            #ifdef MAIN_TEXTURE
            vec2 m = vertexTexCoord * mainTiling.xy + mainTiling.zw;
            mainUv = vec2(m.x, 1.0 - m.y);
            #endif
            #ifdef DETAIL_TEXTURE
            vec2 d = vertexTexCoord * detailTiling.xy + detailTiling.zw;
            detailUv = vec2(d.x, 1.0 - d.y);
            #endif
            #ifdef LIT
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            #endif
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            #ifdef SHADOWS
            // The sun's view is orthographic: its map coordinates vary linearly across a triangle,
            // so they are worked out per corner.
            vec4 sunClip = lightViewProjection * vec4(worldPosition, 1.0);
            shadowPosition = sunClip.xyz / sunClip.w * 0.5 + 0.5;
            #endif
            #ifdef VERTEX_COLOR
            tint = vertexColor;
            #endif
            #ifdef SLOT_TABLE
            int slot = int(vertexTexCoord2.x + 0.5);
            slotColor = slotColors[slot];
            slotLook = slotLooks[slot];
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Order matters here: the boost scales the finished light, rim and highlight together, the
    /// flash then covers that, and fog comes last so a flashing body still fades with distance.
    /// MeshPass fills texture0, texture1 and texture2 through the albedo, metalness and normal
    /// maps, the last one holding the shadow map. The depth bias grows from 0.0015 facing the sun
    /// to 0.0055 edge-on, where a surface would otherwise shadow itself. In the gather path, p.x =
    /// 0.5 on a 1024 map gives t = 511.5; floor plus 1 is 512, the corner shared by texels 511 and
    /// 512, weighted by the fraction 0.5.
    /// </summary>
    private const string Fragment = """
        #ifdef MAIN_TEXTURE
        in vec2 mainUv;
        #endif
        #ifdef DETAIL_TEXTURE
        in vec2 detailUv;
        #endif
        #ifdef LIT
        in vec3 worldNormal;
        #endif
        #ifdef SHADOWS
        in vec3 shadowPosition;
        #endif
        in vec3 worldPosition;
        #ifdef VERTEX_COLOR
        in vec4 tint;
        #endif
        #ifdef SLOT_TABLE
        flat in vec4 slotColor;
        flat in vec2 slotLook;
        #endif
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
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float flash;
        #ifdef SLOT_TABLE
        #define MATERIAL_COLOR slotColor
        #define MATERIAL_GLOSS slotLook.x
        #define MATERIAL_BOOST slotLook.y
        #else
        uniform float gloss;
        uniform float colorBoost;
        #define MATERIAL_COLOR colDiffuse
        #define MATERIAL_GLOSS gloss
        #define MATERIAL_BOOST colorBoost
        #endif
        out vec4 finalColor;

        #ifdef SHADOWS
        #ifdef GATHER
        // The four texels around t (in texels) in one fetch, each compared with the depth z, blended by
        // where t lies between them: lit 1, shadowed 0, smooth in between.
        float filtered(vec2 t, float z)
        {
            vec2 f = fract(t);
            vec4 lit = vec4(greaterThanEqual(textureGather(texture2, (floor(t) + 1.0) * shadowTexel), vec4(z)));
            return mix(mix(lit.w, lit.z, f.x), mix(lit.x, lit.y, f.x), f.y);
        }
        #endif

        // Share of the sun that reaches this point: several taps of the shadow map around it,
        // each compared with the point's own depth, so shadow edges come out soft.
        float sunlight(vec3 n)
        {
            vec3 p = shadowPosition;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
            {
                return 1.0;
            }
            float slope = 1.0 - clamp(dot(n, -lightDirection), 0.0, 1.0);
            float bias = 0.0015 + 0.004 * slope;
            float z = p.z - bias;
            #ifdef GATHER
            // Two filtered looks a texel apart: a smooth edge about two texels wide.
            vec2 t = p.xy / shadowTexel - 0.5;
            return 0.5 * (filtered(t + vec2(-0.6, -0.3), z) + filtered(t + vec2(0.6, 0.3), z));
            #else
            // Four taps around the point, each filtered between its texels: soft edges at a low cost.
            float lit = 0.0;
            lit += z > texture(texture2, p.xy + vec2(-0.8, -0.4) * shadowTexel * 1.5).r ? 0.0 : 1.0;
            lit += z > texture(texture2, p.xy + vec2(0.4, -0.8) * shadowTexel * 1.5).r ? 0.0 : 1.0;
            lit += z > texture(texture2, p.xy + vec2(0.8, 0.4) * shadowTexel * 1.5).r ? 0.0 : 1.0;
            lit += z > texture(texture2, p.xy + vec2(-0.4, 0.8) * shadowTexel * 1.5).r ? 0.0 : 1.0;
            return lit / 4.0;
            #endif
        }
        #endif

        void main()
        {
            vec4 color = MATERIAL_COLOR;
            #ifdef VERTEX_COLOR
            color *= tint;
            #endif
            #ifdef MAIN_TEXTURE
            color *= texture(texture0, mainUv);
            #endif
            #ifdef DETAIL_TEXTURE
            color *= texture(texture1, detailUv);
            #endif
            vec3 toEye = viewPosition - worldPosition;
            float distance = length(toEye);
            #ifdef LIT
            vec3 n = normalize(worldNormal);
            n = gl_FrontFacing ? n : -n;
            vec3 v = toEye / max(distance, 1e-4);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            #ifdef SHADOWS
            // Far beyond the play area the fog hides shadows anyway: skip them there.
            float sun = diffuse > 0.0 && distance < 40.0 ? mix(1.0, sunlight(n), shadowStrength) : 1.0;
            #else
            float sun = 1.0;
            #endif
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge;
            color.rgb = color.rgb * (ambient + lightColor * diffuse * sun) + rimColor * rim;
            #ifdef GLOSS
            // The highlight's power of 24, as products: x^8 · x^16.
            float x = max(dot(n, normalize(v - lightDirection)), 0.0);
            float x2 = x * x;
            float x4 = x2 * x2;
            float x8 = x4 * x4;
            color.rgb += lightColor * (MATERIAL_GLOSS * x8 * x8 * x8 * sun);
            #endif
            #endif
            color.rgb *= MATERIAL_BOOST;
            color.rgb = mix(color.rgb, vec3(1.0), flash);
            float fog = smoothstep(fogRange.x, fogRange.y, distance);
            color.rgb = mix(color.rgb, fogColor, fog);
            finalColor = color;
        }
        """;

    /// <summary>
    /// The vertex and fragment code for one combination of <paramref name="features"/>. With
    /// <paramref name="gather"/>, shadows read four texels in one fetch (a common extension of the
    /// graphics library: each fetch costs a software rasteriser dearly); without, four filtered taps.
    /// </summary>
    public static (string Vertex, string Fragment) For(LitFeatures features, bool gather)
    {
        // Both stages start from the same defines, because the vertex outputs and fragment inputs
        // sit behind the same names; a define present in only one stage could leave an input with
        // nothing feeding it, and the program would not link.
        var header = Header(features);
        // GLSL 3.30 has no textureGather of its own, and an #extension line must come before any
        // ordinary code, so it goes in straight after the version line. The search text must match
        // what Header writes, newline included; otherwise Replace changes nothing and GATHER is
        // silently missing. "require" makes compiling fail where the extension is lacking, which
        // LitShaderVariant relies on to try again with gather false. Without the Shadows flag,
        // gather has no effect.
        var fragmentHeader = gather && (features & LitFeatures.Shadows) != 0
            ? header.Replace("#version 330\n", "#version 330\n#extension GL_ARB_texture_gather : require\n#define GATHER\n", StringComparison.Ordinal)
            : header;
        // The header ends in a newline, so the body's first directive starts on a line of its own,
        // as the preprocessor demands.
        return (header + Vertex, fragmentHeader + Fragment);
    }

    /// <summary>
    /// Lit with Gloss, for example, yields three lines: the version, #define LIT and #define GLOSS.
    /// With no flags only the version line remains, which leaves an unlit, untextured program that
    /// still applies boost, flash and fog.
    /// </summary>
    private static string Header(LitFeatures features)
    {
        // GLSL wants #version ahead of everything but comments and blank space, so the builder
        // starts with it and the defines follow.
        var text = new StringBuilder("#version 330\n");
        // Each name must be spelled as in the #ifdef lines of the two bodies: a mismatch raises no
        // error, the feature just drops out. A new flag likewise needs its own line here to reach
        // the shader. The order of these calls does not matter, since the names do not depend on
        // each other.
        Define(text, features, LitFeatures.Lit, "LIT");
        Define(text, features, LitFeatures.Shadows, "SHADOWS");
        Define(text, features, LitFeatures.MainTexture, "MAIN_TEXTURE");
        Define(text, features, LitFeatures.DetailTexture, "DETAIL_TEXTURE");
        Define(text, features, LitFeatures.Gloss, "GLOSS");
        Define(text, features, LitFeatures.VertexColor, "VERTEX_COLOR");
        Define(text, features, LitFeatures.SlotTable, "SLOT_TABLE");
        return text.ToString();
    }

    /// <summary>
    /// Appends to the caller's builder and leaves it untouched when the flag is not set; the shader
    /// tests with #ifdef, so a name must be absent, not defined as 0, to switch its part off.
    /// </summary>
    private static void Define(StringBuilder text, LitFeatures features, LitFeatures feature, string name)
    {
        if ((features & feature) != 0)
        {
            // A directive runs to the end of its line, so without the newline the next #define
            // would become part of this one's replacement text.
            text.Append("#define ").Append(name).Append('\n');
        }
    }
}
