/*
 * Runs a frame in a fixed order: portraits into their own textures, then the shadow map, the 3D
 * scene and the flat layers on top. The passes are built once around shared texture, mesh and
 * switch-state objects, and each frame sets them up afresh. Draw3D swaps the library's screen
 * matrices for the camera's and puts them back, which the flat layers after it rely on. Without a
 * main camera or a render world the 3D part is left out, but the flat layers are still drawn.
 */
using System.Numerics;
using Raylib_cs;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Portraits;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Draws one frame of a scene through its main camera: opaque meshes, blended meshes, lines,
/// trails and particles, then the HUD and the frame-time readout. Call between the library's
/// begin- and end-drawing. Nothing here allocates once the scene's meshes and textures are loaded.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int ShadowMapSize = 1024;
    private static readonly Raylib_cs.Color NoCameraColor = new(24, 24, 28, 255);

    private readonly LitShader _shader;
    private readonly TextureCache _textures;
    private readonly GpuMeshCache _meshes = new();
    /// <summary>
    /// One instance serves the mesh, effect, rope and portrait passes: it skips switches it
    /// believes are already set, so a second copy would go stale as soon as the first changed
    /// something.
    /// </summary>
    private readonly RenderState _state = new();
    private readonly MeshPass _meshPass;
    private readonly EffectPass _effectPass;
    private readonly RopePass _ropePass;
    private readonly HudFont _font;
    private readonly HudPass _hudPass;
    private readonly PortraitPass _portraitPass;
    private readonly InspectorPanel _inspectorPanel = new();
    private ShadowMap? _shadowMap;
    private int _frame;

    public SceneRenderer(string contentDirectory)
    {
        _shader = new LitShader();

        _textures = new TextureCache(contentDirectory);
        _meshPass = new MeshPass(_shader, _textures, _meshes, _state);
        _effectPass = new EffectPass(_textures, _state);
        _ropePass = new RopePass(_state);
        _font = new HudFont(contentDirectory);
        _hudPass = new HudPass(_textures, _font);
        _portraitPass = new PortraitPass(_meshPass, _textures, _state);
    }

    public FrameTimeOverlay FrameTime { get; } = new();

    /// <summary>Whether the sun casts shadows (the high quality preset); the map is made on first use.</summary>
    public bool ShadowsOn { get; set; } = true;

    /// <summary>Meshes currently on the graphics card.</summary>
    public GpuMeshCache Meshes => _meshes;

    /// <summary>Draw calls and vertices handed to the graphics library since the start, by pass, and the frames they were spread over.</summary>
    public (long SceneDraws, long SceneVertices, long ShadowDraws, long ShadowVertices, int Frames) Work =>
        (_meshPass.DrawCalls, _meshPass.Vertices, _shadowMap?.DrawCalls ?? 0, _shadowMap?.Vertices ?? 0, _frame);

    public void Draw(Scene scene)
    {
        _frame++;
        var camera = scene.MainCamera;
        var world = scene.GetSystem<RenderWorld>();
        if (scene.GetSystem<PortraitStudio>() is not null)
        {
            // Drawn before the screen is cleared, so the pictures are ready when the HUD is drawn
            // later in the same frame.
            _portraitPass.Draw(scene, SceneLook.Of(world ?? RenderWorld.Of(scene), camera?.backgroundColor ?? default), _frame);
        }

        if (camera is null)
        {
            Raylib.ClearBackground(NoCameraColor);
        }
        else
        {
            Raylib.ClearBackground(RaylibConvert.ToRaylib(camera.backgroundColor));
            if (world is not null)
            {
                var look = SceneLook.Of(world, camera.backgroundColor);
                // Null means the meshes are drawn without shadows, either because they are off or
                // because the map is not ready.
                var shadows = ShadowsOn ? PrepareShadows(world, look) : null;
                Draw3D(world, camera, look, shadows, scene.Screen.Height);
            }
        }

        if (scene.GetSystem<UiSystem>() is { } ui)
        {
            _hudPass.Draw(ui, scene.Screen.Width, scene.Screen.Height);
        }

        if (scene.GetSystem<HudPulse>() is { } pulse)
        {
            HudPass.DrawPulse(pulse.Intensity, scene.Screen.Width, scene.Screen.Height);
        }

        if (scene.GetSystem<FsmInspector>() is { Enabled: true } inspector)
        {
            _inspectorPanel.Draw(inspector, _font.Font, _font.Spacing(14f), scene.Screen.Width);
        }

        FrameTime.Draw(_font.Font, _font.Spacing(20f));
        _meshes.ReleaseIdle(_frame);
    }

    public void Dispose()
    {
        _portraitPass.Dispose();
        _meshes.Dispose();
        _shadowMap?.Dispose();
        _meshPass.Dispose();
        _textures.Dispose();
        _font.Dispose();
        _shader.Dispose();
    }

    private ShadowMap? PrepareShadows(RenderWorld world, in SceneLook look)
    {
        // Kept once made: turning shadows off only stops the rendering, and the map's counts stay
        // in Work.
        _shadowMap ??= new ShadowMap(ShadowMapSize);
        if (!_shadowMap.Ready)
        {
            return null;
        }

        _shadowMap.Render(world.Renderers, look.SunDirection, _meshes, _frame);
        return _shadowMap;
    }

    private void Draw3D(RenderWorld world, Camera camera, in SceneLook look, ShadowMap? shadows, int height)
    {
        // Shapes already queued must go out under the screen matrices before these are replaced.
        Rlgl.DrawRenderBatchActive();
        var screenProjection = Rlgl.GetMatrixProjection();
        var projection = camera.ProjectionMatrix * RaylibConvert.DepthZeroToOneToMinusOneToOne;
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        _state.Reset();

        // Replaces the look, eye and missing shadows that a portrait may have left in the shared
        // mesh pass.
        _meshPass.SetFrame(look, camera.Transform.Position, shadows);
        // Culling takes the engine's own projection, without the depth remap meant for the
        // graphics card.
        _meshPass.CullAndSort(world.Renderers, camera.Transform.Position, new ViewVolume(camera.ViewMatrix * camera.ProjectionMatrix), camera.ProjectionMatrix, height);
        // Ropes take a single ambient, the mean of sky and ground: with no atmosphere, 1.1 and
        // 0.85 of the light's ambient give 0.975.
        _ropePass.SetLight(look.SunDirection, look.SunColor, (look.AmbientSky + look.AmbientGround) * 0.5f);
        _meshPass.Draw(world.Renderers, _frame, blended: false);
        _ropePass.Draw(camera.Scene, camera);
        // Comes after the opaque drawing and before the blended, so see-through surfaces mix with
        // the sky behind them.
        SkyPass.DrawBehind(look, camera, height);
        _state.Reset();
        _meshPass.Draw(world.Renderers, _frame, blended: true);
        _effectPass.Draw(world, camera);

        // The blade and its trail: over everything they pass.
        _state.Reset();
        // The reset just before has flushed the queue, so effects still waiting there were drawn
        // with the depth test on.
        Rlgl.DisableDepthTest();
        _meshPass.DrawOnTop(world.Renderers, _frame);
        _state.Reset();
        Rlgl.EnableDepthTest();
        if (DevelopmentDrawing.IfOn(camera.Scene) is { } development)
        {
            _state.Reset();
            DevelopmentPass.Draw(development);
        }

        // Flushes what is queued while the camera's matrices still hold; restoring the screen
        // projection first would misplace it.
        _state.Reset();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }
}
