/*
 * Turns the world's lines, trails and particles into textured quads sent through rlgl. Draw runs
 * once per camera, first setting the time that scrolls textures, then walking the renderers and
 * after them the particle systems. Lines and trails fill one shared strip builder, which Emit
 * reads once for the main texture and perhaps again for the detail image, so each strip must be
 * emitted before the next begins. Quads go through Begin, Vertex and a closing Rlgl.End, whichever
 * kind of effect they come from.
 */
using System.Numerics;
using Raylib_cs;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;
using EngineColor = Slashfall.Engine.Mathematics.Color;
using EngineMaterial = Slashfall.Engine.Rendering.Material;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Draws lines and trails as camera-facing strips and particles as camera-facing squares, unlit,
/// after the meshes, with depth testing but no depth writes. Each uses its material's colour, blend
/// and main texture with that slot's tiling and offset (a line's texture runs along its length). A
/// line or trail whose material has an image in its detail slot ("_Noise") is drawn a second time
/// with that image and that slot's tiling, always adding light, so a beam's noise glows and flickers
/// over its core (a core drawn blended keeps its red on a light sky, where added light washes out). The material's
/// floats "_MainScrollX/Y" and "_DetailScrollX/Y" scroll the two slots, in repeats per second of
/// game time.
/// </summary>
internal sealed class EffectPass
{
    private const string MainScrollX = "_MainScrollX";
    private const string MainScrollY = "_MainScrollY";
    private const string DetailScrollX = "_DetailScrollX";
    private const string DetailScrollY = "_DetailScrollY";

    private readonly TextureCache _textures;
    private readonly RenderState _state;
    /// <summary>
    /// Reused by every line and trail; its sections stay valid for Emit only until the next strip
    /// is begun.
    /// </summary>
    private readonly StripBuilder _strip = new();
    /// <summary>
    /// Game time in seconds, set at the start of Draw and read by Scroll.
    /// </summary>
    private float _time;

    public EffectPass(TextureCache textures, RenderState state)
    {
        _textures = textures;
        _state = state;
    }

    public void Draw(RenderWorld world, Camera camera)
    {
        _time = (float)camera.Scene.Time.Time;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            // Renderers of other kinds fall through undrawn. Effects are drawn in list order, with
            // no sorting by distance here.
            switch (renderers[i])
            {
                case LineRenderer line:
                    DrawLine(line, eye, forward, camera.orthographic, right);
                    break;
                case TrailRenderer trail:
                    DrawTrail(trail, eye, forward, camera.orthographic, right);
                    break;
            }
        }

        var systems = world.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            DrawParticles(systems[i], right, up);
        }

        // Draws the quads still queued while this pass's state is in force, then unbinds the
        // texture so that later drawing does not inherit it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private void DrawLine(LineRenderer line, Vector3 eye, Vector3 forward, bool orthographic, Vector3 right)
    {
        var count = line.PositionCount;
        if (count < 2)
        {
            return;
        }

        // A loop visits its first point again to close: 4 points give 5 visits, at indices 0, 1,
        // 2, 3, 0 through the modulo below.
        var points = line.loop ? count + 1 : count;
        var total = 0f;
        for (var i = 1; i < points; i++)
        {
            // The full length is needed before any point is added, because width and colour depend
            // on each point's share of it.
            total += Vector3.Distance(line.GetWorldPosition((i - 1) % count), line.GetWorldPosition(i % count));
        }

        _strip.Begin();
        var along = 0f;
        for (var i = 0; i < points; i++)
        {
            var p = line.GetWorldPosition(i % count);
            if (i > 0)
            {
                along += Vector3.Distance(line.GetWorldPosition((i - 1) % count), p);
            }

            // Share of the length covered so far: points 0, 1 and 4 units along give 0, 0.25 and
            // 1, so a width going from 1 to 0 is 0.75 at the middle point. When all points
            // coincide the index is used instead, avoiding a division by zero; points is at least
            // 2 here.
            var t = total > 0f ? along / total : (float)i / (points - 1);
            // Tile mode measures the texture in world units, so a longer line repeats it more;
            // otherwise it is stretched once over the length, before the material's tiling.
            var u = line.textureMode == LineTextureMode.Tile ? along : t;
            _strip.Add(p, MathUtil.Lerp(line.startWidth, line.endWidth, t), u, EngineColor.Lerp(line.startColor, line.endColor, t));
        }

        _strip.Build(eye, forward, orthographic, right);
        Emit(line.SharedMaterial);
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye, Vector3 forward, bool orthographic, Vector3 right)
    {
        var count = trail.PointCount;
        if (count < 2)
        {
            return;
        }

        _strip.Begin();
        var along = 0f;
        for (var i = 0; i < count; i++)
        {
            var point = trail.GetPoint(i);
            if (i > 0)
            {
                along += Vector3.Distance(trail.GetPoint(i - 1).Position, point.Position);
            }

            // Width and colour follow the point's age, unlike a line's, which follow distance;
            // only the texture coordinate depends on distance or index.
            var age = trail.AgeFraction(point);
            var u = trail.textureMode == LineTextureMode.Tile ? along : (float)i / (count - 1);
            _strip.Add(point.Position, MathUtil.Lerp(trail.startWidth, trail.endWidth, age), u, EngineColor.Lerp(trail.startColor, trail.endColor, age));
        }

        _strip.Build(eye, forward, orthographic, right);
        Emit(trail.SharedMaterial);
    }

    /// <summary>
    /// Draws the strip just built. Without a material it is white, blended as Transparent, with no
    /// tiling, scrolling or detail pass.
    /// </summary>
    private void Emit(EngineMaterial? material)
    {
        var tint = material?.Color ?? EngineColor.White;
        var scale = material?.MainTextureScale ?? Vector2.One;
        var offset = (material?.MainTextureOffset ?? Vector2.Zero) + Scroll(material, MainScrollX, MainScrollY);
        EmitStrip(material?.Blend ?? MaterialBlend.Transparent, _textures.Get(material?.MainTexture).Id, scale, offset, tint);

        // The same sections are sent again, so the detail image lies exactly over the main one; a
        // slot with no image path skips this.
        if (material?.FindTextureSlot(material.DetailTextureSlot) is { Path: { } detail } slot)
        {
            EmitStrip(MaterialBlend.Additive, _textures.Get(detail).Id, slot.Scale, slot.Offset + Scroll(material, DetailScrollX, DetailScrollY), tint);
        }
    }

    /// <summary>
    /// Offset in texture repeats: a speed of 0.5 after 3 seconds shifts by 1.5.
    /// </summary>
    private Vector2 Scroll(EngineMaterial? material, string x, string y) =>
        material is null ? Vector2.Zero : new Vector2(material.GetFloat(x), material.GetFloat(y)) * _time;

    private void EmitStrip(MaterialBlend blend, uint texture, Vector2 scale, Vector2 offset, EngineColor tint)
    {
        Begin(blend, texture);
        var sections = _strip.Sections;
        // Each neighbouring pair of sections makes one quad, so n sections give n - 1 quads and
        // fewer than two give none. The corners run around the outline, left, right, right, left;
        // another order would twist the quad.
        for (var i = 1; i < sections.Length; i++)
        {
            var a = sections[i - 1];
            var b = sections[i];
            Vertex(a.Left, new Vector2(a.U, 0f), scale, offset, a.Color, tint);
            Vertex(a.Right, new Vector2(a.U, 1f), scale, offset, a.Color, tint);
            Vertex(b.Right, new Vector2(b.U, 1f), scale, offset, b.Color, tint);
            Vertex(b.Left, new Vector2(b.U, 0f), scale, offset, b.Color, tint);
        }

        Rlgl.End();
    }

    private void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        if (particles.IsEmpty)
        {
            return;
        }

        var material = system.material;
        // Particles without an image use the soft dot, so they do not show as plain squares.
        var texture = material?.MainTexture is { } path ? _textures.Get(path) : _textures.SoftDot;
        var tint = material?.Color ?? EngineColor.White;
        var scale = material?.MainTextureScale ?? Vector2.One;
        var offset = material?.MainTextureOffset ?? Vector2.Zero;
        Begin(material?.Blend ?? MaterialBlend.Transparent, texture.Id);

        var matrix = system.SimulationMatrix;
        var local = system.simulationSpace == ParticleSimulationSpace.Local;
        foreach (ref readonly var p in particles)
        {
            // Local particles move with their system through its matrix, while others are already
            // in world space. Only the centre is transformed, so the square keeps facing the
            // camera and its size ignores the matrix.
            var center = local ? Vector3.Transform(p.Position, matrix) : p.Position;
            // Corners lie half a size from the centre: size 2 reaches 1 unit each way along the
            // camera's right and up.
            var half = system.SizeOf(p) * 0.5f;
            var color = system.ColorOf(p);
            var r = right * half;
            var u = up * half;
            Vertex(center - r - u, new Vector2(0f, 0f), scale, offset, color, tint);
            Vertex(center + r - u, new Vector2(1f, 0f), scale, offset, color, tint);
            Vertex(center + r + u, new Vector2(1f, 1f), scale, offset, color, tint);
            Vertex(center - r + u, new Vector2(0f, 1f), scale, offset, color, tint);
        }

        Rlgl.End();
    }

    /// <summary>
    /// Sets blend state and texture before opening the quad list; each call needs a matching
    /// Rlgl.End. Culling is off, so quads show whichever way their corners wind.
    /// </summary>
    private void Begin(MaterialBlend blend, uint texture)
    {
        // Effects never write depth, whatever their material says.
        _state.Set(blend == MaterialBlend.Opaque ? MaterialBlend.Transparent : blend, cull: false);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    private static void Vertex(Vector3 position, Vector2 uv, Vector2 scale, Vector2 offset, EngineColor color, EngineColor tint)
    {
        // Colour and texture coordinate come before the position because rlgl attaches the current
        // values to a vertex when Vertex3f is called.
        Rlgl.Color4ub(
            RaylibConvert.Byte(color.R * tint.R),
            RaylibConvert.Byte(color.G * tint.G),
            RaylibConvert.Byte(color.B * tint.B),
            RaylibConvert.Byte(color.A * tint.A));
        // Tiling first, then offset: u 0.5 with scale 2 and offset 0.1 gives 1.1.
        var t = (uv * scale) + offset;

        // v runs up from the image's bottom edge; images are stored top row first.
        Rlgl.TexCoord2f(t.X, 1f - t.Y);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
