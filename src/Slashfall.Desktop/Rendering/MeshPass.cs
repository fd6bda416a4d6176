using System.Numerics;
using Raylib_cs;
using Slashfall.Engine.Rendering;
using EngineMaterial = Slashfall.Engine.Rendering.Material;
using EngineMesh = Slashfall.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Draws mesh renderers with the lit shader: first everything opaque, then the blended materials
/// (without writing depth). Each sub-mesh uses its renderer's material for that slot.
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    private static readonly EngineMaterial Fallback = new("Missing material") { Color = new Engine.Mathematics.Color(1f, 0f, 1f) };

    private const int MaterialMapCount = 12;

    /// <summary>Material float for the strength of the sun's highlight (0 matte, 1 shiny).</summary>
    private const string GlossProperty = "_Glossiness";

    private readonly LitShader _shader;
    private readonly TextureCache _textures;
    private readonly GpuMeshCache _meshes;
    private readonly RenderState _state;
    private readonly SlotMerger _merger = new();
    private readonly Vector4[] _slotColors = new Vector4[SlotMerger.MaxSlots];
    private readonly Vector2[] _slotLooks = new Vector2[SlotMerger.MaxSlots];
    private RlMaterial _material;
    private int[] _order = new int[64];
    private float[] _distances = new float[64];
    private EngineMesh[] _picked = new EngineMesh[64];
    private int _sortedCount = -1;
    private int _visibleCount;
    private Matrix4x4 _reframe = Matrix4x4.Identity;
    private bool _reframing;
    private bool _shadowsOn;

    public MeshPass(LitShader shader, TextureCache textures, GpuMeshCache meshes, RenderState state)
    {
        _shader = shader;
        _textures = textures;
        _meshes = meshes;
        _state = state;
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Sets the frame's light, air and eye; <paramref name="shadows"/> is the sun's shadow map when shadows are on.</summary>
    public void SetFrame(in SceneLook look, Vector3 eye, ShadowMap? shadows)
    {
        _shadowsOn = shadows is { Ready: true };
        _shader.SetFrame(new LitFrame(
            Vector3.Normalize(look.SunDirection),
            look.SunColor,
            look.AmbientSky,
            look.AmbientGround,
            look.RimColor,
            eye,
            look.FogColor,
            look.FogRange,
            look.ShadowStrength,
            _shadowsOn ? shadows!.ViewProjection : Matrix4x4.Identity,
            _shadowsOn ? 1f / shadows!.Size : 0f));
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = _shadowsOn ? shadows!.Texture : _textures.White;
    }

    /// <summary>
    /// Draws every mesh renderer's sub-meshes whose material is opaque (or, with <paramref name="blended"/>,
    /// not opaque). Materials drawn over everything are left for <see cref="DrawOnTop"/>.
    /// </summary>
    public void Draw(IReadOnlyList<Renderer> renderers, int frame, bool blended) => Draw(renderers, frame, blended, onTop: false);

    /// <summary>Draws the sub-meshes whose material ignores depth, opaque ones first; call with depth testing off.</summary>
    public void DrawOnTop(IReadOnlyList<Renderer> renderers, int frame)
    {
        Draw(renderers, frame, blended: false, onTop: true);
        Draw(renderers, frame, blended: true, onTop: true);
    }

    /// <summary>
    /// Draws the next passes with every renderer's world matrix followed by <paramref name="reframe"/>
    /// (a portrait: the subject moved into the picture's own space); null goes back to the scene's.
    /// </summary>
    public void SetReframe(Matrix4x4? reframe)
    {
        _reframing = reframe.HasValue;
        _reframe = reframe ?? Matrix4x4.Identity;
        _sortedCount = -1;
    }

    /// <summary>Sub-meshes drawn since the pass was made (skin portraits included).</summary>
    public long DrawCalls { get; private set; }

    /// <summary>Vertices of those sub-meshes.</summary>
    public long Vertices { get; private set; }

    /// <summary>
    /// Keeps the mesh renderers the camera may see (<paramref name="view"/>) and orders them nearest
    /// first for the opaque pass, so the depth test throws away what lies behind before it is shaded
    /// (a software rasteriser gains the most; it pays for every triangle it is handed, seen or not);
    /// call once a frame. Each keeps the version of its mesh that is fine enough for its size on a
    /// screen <paramref name="height"/> pixels tall through <paramref name="projection"/> (see <see cref="MeshDetail"/>).
    /// </summary>
    public void CullAndSort(IReadOnlyList<Renderer> renderers, Vector3 eye, in ViewVolume view, in Matrix4x4 projection, float height)
    {
        var count = renderers.Count;
        if (_order.Length < count)
        {
            _order = new int[Math.Max(count, _order.Length * 2)];
            _distances = new float[_order.Length];
            _picked = new EngineMesh[_order.Length];
        }

        var visible = 0;
        for (var i = 0; i < count; i++)
        {
            if (renderers[i] is MeshRenderer { Mesh: not null } r && view.MaySee(r.Bounds))
            {
                _order[visible] = i;
                _distances[visible] = Vector3.DistanceSquared(r.Transform.Position, eye);
                visible++;
            }
        }

        Array.Sort(_distances, _order, 0, visible);
        for (var n = 0; n < visible; n++)
        {
            var r = (MeshRenderer)renderers[_order[n]];
            _picked[n] = MeshDetail.Pick(r.Mesh!, r.Transform.LocalToWorldMatrix, MeshDetail.PixelsPerUnit(projection, eye, r.Bounds, height));
        }

        _sortedCount = count;
        _visibleCount = visible;
    }

    private void Draw(IReadOnlyList<Renderer> renderers, int frame, bool blended, bool onTop)
    {
        var sorted = _sortedCount == renderers.Count;
        var count = sorted ? _visibleCount : renderers.Count;
        for (var n = 0; n < count; n++)
        {
            var i = sorted ? _order[n] : n;
            if (renderers[i] is not MeshRenderer renderer || (sorted ? _picked[n] : renderer.Mesh) is not { } mesh)
            {
                continue;
            }

            var gpu = _meshes.Get(mesh, frame);
            if (gpu.Chunks.Count == 0)
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorldMatrix;
            if (_reframing)
            {
                world *= _reframe;
            }

            var mirrored = world.GetDeterminant() < 0f;
            var model = RaylibConvert.ToRaylib(world);
            if (!blended && !onTop && TryDrawMerged(renderer, mesh, gpu, mirrored, model))
            {
                continue;
            }

            var chunks = gpu.Chunks;
            for (var c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                var material = renderer.MaterialForSubMesh(chunk.SubMesh) ?? Fallback;
                if ((material.Blend != MaterialBlend.Opaque) != blended || material.DepthTest == onTop)
                {
                    continue;
                }

                Apply(material, mirrored, renderer.Flash, chunk.HasColors);
                Raylib.DrawMesh(chunk.Mesh, _material, model);
                DrawCalls++;
                Vertices += chunk.Mesh.VertexCount;
            }
        }
    }

    /// <summary>
    /// Draws the whole mesh in one call when its slots differ only in colour and highlight (opaque,
    /// depth-tested, untextured, one shading and one face rule): the slots' values go in a table the
    /// program reads by each vertex's slot. Returns false, drawing nothing, when they differ in more.
    /// </summary>
    private bool TryDrawMerged(MeshRenderer renderer, EngineMesh mesh, GpuMesh gpu, bool mirrored, Matrix4x4 model)
    {
        var slots = mesh.SubMeshCount;
        if (slots < 2 || slots > SlotMerger.MaxSlots)
        {
            return false;
        }

        var first = renderer.MaterialForSubMesh(0) ?? Fallback;
        var lit = first.Shading == MaterialShading.Lit;
        var anyGloss = false;
        for (var s = 0; s < slots; s++)
        {
            var material = renderer.MaterialForSubMesh(s) ?? Fallback;
            if (material.Blend != MaterialBlend.Opaque || !material.DepthTest || material.Shading != first.Shading || material.DoubleSided != first.DoubleSided
                || material.FindTextureSlot(material.DetailTextureSlot)?.Path is not null
                || _textures.Get(material.FindTextureSlot(material.MainTextureSlot)?.Path).Id != _textures.White.Id)
            {
                return false;
            }

            var color = material.Color;
            var boost = HighRangeBoost(color);
            var gloss = lit ? material.GetFloat(GlossProperty) : 0f;
            anyGloss |= gloss > 0f;
            // In steps of 1/255, as a material's own colour reaches the card.
            _slotColors[s] = new Vector4(RaylibConvert.Byte(color.R / boost), RaylibConvert.Byte(color.G / boost), RaylibConvert.Byte(color.B / boost), RaylibConvert.Byte(color.A)) / 255f;
            _slotLooks[s] = new Vector2(gloss, boost);
        }

        var chunks = gpu.Merged(_merger);
        _state.Set(MaterialBlend.Opaque, cull: !first.DoubleSided, mirrored);
        for (var c = 0; c < chunks.Count; c++)
        {
            var features = LitFeatures.SlotTable;
            if (lit)
            {
                features |= LitFeatures.Lit;
                features |= _shadowsOn ? LitFeatures.Shadows : LitFeatures.None;
                features |= anyGloss ? LitFeatures.Gloss : LitFeatures.None;
            }

            features |= chunks[c].HasColors ? LitFeatures.VertexColor : LitFeatures.None;
            var program = _shader.Use(features);
            _material.Shader = program.Shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.White;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _textures.White;
            program.SetSlots(_slotColors, _slotLooks, slots, Math.Clamp(renderer.Flash, 0f, 1f));
            Raylib.DrawMesh(chunks[c].Mesh, _material, model);
            DrawCalls++;
            Vertices += chunks[c].Mesh.VertexCount;
        }

        return true;
    }

    /// <summary>A high-range colour goes as its hue (the brightest channel at 1) times a boost in the shader.</summary>
    private static float HighRangeBoost(Engine.Mathematics.Color color)
    {
        var brightest = MathF.Max(color.R, MathF.Max(color.G, color.B));
        return brightest > 1f ? brightest : 1f;
    }

    public void Dispose()
    {
        // The shader belongs to LitShader and the textures to the cache: free only the map table.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        for (var i = 0; i < MaterialMapCount; i++)
        {
            _material.Maps[i].Texture = _textures.White;
        }

        Raylib.UnloadMaterial(_material);
    }

    private void Apply(EngineMaterial material, bool mirrored, float flash, bool vertexColors)
    {
        _state.Set(material.Blend, cull: !material.DoubleSided, mirrored);
        var main = material.FindTextureSlot(material.MainTextureSlot);
        var detail = material.FindTextureSlot(material.DetailTextureSlot);
        var hasDetail = detail?.Path is not null;
        var mainTexture = _textures.Get(main?.Path);
        var lit = material.Shading == MaterialShading.Lit;
        var gloss = material.GetFloat(GlossProperty);

        var features = LitFeatures.None;
        if (lit)
        {
            features |= LitFeatures.Lit;
            features |= _shadowsOn ? LitFeatures.Shadows : LitFeatures.None;
            features |= gloss > 0f ? LitFeatures.Gloss : LitFeatures.None;
        }

        features |= mainTexture.Id != _textures.White.Id ? LitFeatures.MainTexture : LitFeatures.None;
        features |= hasDetail ? LitFeatures.DetailTexture : LitFeatures.None;
        features |= vertexColors ? LitFeatures.VertexColor : LitFeatures.None;
        var program = _shader.Use(features);
        _material.Shader = program.Shader;

        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = mainTexture;
        var color = material.Color;
        var boost = HighRangeBoost(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(new Engine.Mathematics.Color(color.R / boost, color.G / boost, color.B / boost, color.A));
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = hasDetail ? _textures.Get(detail!.Path) : _textures.White;
        program.SetMaterial(Tiling(main), Tiling(detail), boost, gloss, Math.Clamp(flash, 0f, 1f));
    }

    private static Vector4 Tiling(TextureSlot? slot) =>
        slot is null ? new Vector4(1f, 1f, 0f, 0f) : new Vector4(slot.Scale.X, slot.Scale.Y, slot.Offset.X, slot.Offset.Y);
}
