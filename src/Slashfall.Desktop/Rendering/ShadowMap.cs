using System.Numerics;
using Raylib_cs;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Depth of the scene as the sun sees it, drawn each frame into a texture of its own, over a box
/// around the play area (the sun is far away: an orthographic view). The lit shader compares each
/// point's depth with it to tell sunlit from shadowed.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The box the shadows are worked out in: the play area with room for props and falling halves.
    private static readonly Vector3 FocusCenter = new(0f, 3.5f, -2f);
    private const float FocusRadius = 11f;

    private readonly uint _framebuffer;
    private readonly ShadowCasterBuilder _builder = new();
    private Culling _culling = Culling.Back;
    private readonly Raylib_cs.Material _material;

    public ShadowMap(int size)
    {
        Size = size;
        _framebuffer = Rlgl.LoadFramebuffer();
        Texture = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(size, size, false),
            Width = size,
            Height = size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        Rlgl.FramebufferAttach(_framebuffer, Texture.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(_framebuffer);
        if (!Ready)
        {
            Log.Warning("Shadows are off: the graphics card did not accept the shadow map");
        }

        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (Ready && !ShaderPrograms.Compiled(_material.Shader))
        {
            // A program that failed has no uniform table; drawing the map with it would crash.
            Ready = false;
            Log.Warning("Shadows are off: the graphics card did not compile the shadow map's depth program");
        }
    }

    /// <summary>Meshes drawn into the map since it was made.</summary>
    public long DrawCalls { get; private set; }

    /// <summary>Vertices of those meshes.</summary>
    public long Vertices { get; private set; }

    /// <summary>Whether the card gave us a working depth target.</summary>
    public bool Ready { get; }

    public int Size { get; }

    public Texture2D Texture { get; }

    /// <summary>World to the shadow map's clip space (depth -1..1), as of the last <see cref="Render"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Draws the depth of every opaque, enabled mesh renderer as seen along <paramref name="sunDirection"/>.</summary>
    public void Render(IReadOnlyList<Renderer> renderers, Vector3 sunDirection, GpuMeshCache meshes, int frame)
    {
        var direction = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(FocusCenter - (direction * FocusRadius * 2f), FocusCenter, up);
        var projection = Matrix4x4.CreateOrthographicOffCenter(-FocusRadius, FocusRadius, -FocusRadius, FocusRadius, FocusRadius * 0.5f, FocusRadius * 3.5f);
        var sunViewProjection = view * projection;
        ViewProjection = sunViewProjection * RaylibConvert.DepthZeroToOneToMinusOneToOne;

        Rlgl.DrawRenderBatchActive();
        var screenProjection = Rlgl.GetMatrixProjection();
        var screenModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection * RaylibConvert.DepthZeroToOneToMinusOneToOne));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        _culling = Culling.Back;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);

        // Only what lies in the box the map covers can cast into it.
        var sunView = new ViewVolume(sunViewProjection);
        var texelsPerUnit = Size / (FocusRadius * 2f);
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { castShadows: true } renderer || renderer.Mesh is not { } mesh || !sunView.MaySee(renderer.Bounds))
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorldMatrix;
            var gpu = meshes.Get(MeshDetail.Pick(mesh, world, texelsPerUnit), frame);
            var model = RaylibConvert.ToRaylib(world);
            if (mesh.SubMeshCount > 64)
            {
                DrawChunks(renderer, gpu, model);
                continue;
            }

            var slots = OpaqueSlots(renderer, mesh.SubMeshCount);
            if (slots == 0)
            {
                continue;
            }

            var caster = gpu.Caster(slots, _builder);
            SetCulling(caster.Closed ? (world.GetDeterminant() < 0f ? Culling.Front : Culling.Back) : Culling.None);
            var pieces = caster.Pieces;
            for (var p = 0; p < pieces.Count; p++)
            {
                Raylib.DrawMesh(pieces[p], _material, model);
                DrawCalls++;
                Vertices += pieces[p].VertexCount;
            }
        }

        SetCulling(Culling.Back);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
    }

    private static ulong OpaqueSlots(MeshRenderer renderer, int subMeshes)
    {
        var slots = 0UL;
        for (var s = 0; s < subMeshes; s++)
        {
            if (renderer.MaterialForSubMesh(s) is { Blend: MaterialBlend.Opaque })
            {
                slots |= 1UL << s;
            }
        }

        return slots;
    }

    /// <summary>The sub-meshes one by one, both sides: for a mesh with more slots than a caster names.</summary>
    private void DrawChunks(MeshRenderer renderer, GpuMesh gpu, System.Numerics.Matrix4x4 model)
    {
        SetCulling(Culling.None);
        var chunks = gpu.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            if (renderer.MaterialForSubMesh(chunks[c].SubMesh) is { Blend: MaterialBlend.Opaque })
            {
                Raylib.DrawMesh(chunks[c].Mesh, _material, model);
                DrawCalls++;
                Vertices += chunks[c].Mesh.VertexCount;
            }
        }
    }

    /// <summary>
    /// Faces turned from the sun are skipped only for closed casters, whose sun-facing side is always
    /// the nearer one; open ones (thin props, pieces without a cap) cast with both sides.
    /// </summary>
    private void SetCulling(Culling culling)
    {
        if (culling == _culling)
        {
            return;
        }

        if (culling == Culling.None)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            // A mirrored object turns its triangles' winding around: cull the other side.
            Rlgl.SetCullFace(culling == Culling.Front ? 0 : 1);
        }

        _culling = culling;
    }

    public void Dispose()
    {
        // The material holds only the depth shader and the library's own white texture.
        Raylib.UnloadMaterial(_material);

        // Unloading the framebuffer frees the depth texture attached to it as well.
        Rlgl.UnloadFramebuffer(_framebuffer);
    }

    private enum Culling
    {
        None,
        Back,
        Front,
    }
}
