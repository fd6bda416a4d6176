using System.Numerics;
using Raylib_cs;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Portraits;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Draws the scene's portraits (<see cref="PortraitStudio"/>) into render textures before the frame:
/// each subject's renderers, moved from the scene into the picture's own space, lit by the scene's
/// light, on a see-through background. A still portrait is drawn once; its "off" picture is a greyed
/// copy made then. Live portraits are drawn every frame, with nothing allocated once their texture exists.
/// </summary>
internal sealed class PortraitPass : IDisposable
{
    private static readonly Raylib_cs.Color OffTint = new(150, 156, 178, 235);

    private readonly MeshPass _meshPass;
    private readonly TextureCache _textures;
    private readonly RenderState _state;
    private readonly Dictionary<string, RenderTexture2D> _targets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _offPictures = new(StringComparer.Ordinal);
    private readonly List<Renderer> _found = [];
    private readonly List<Renderer> _posed = [];

    public PortraitPass(MeshPass meshPass, TextureCache textures, RenderState state)
    {
        _meshPass = meshPass;
        _textures = textures;
        _state = state;
    }

    /// <summary>Draws what the scene's studio asks for; call inside the frame's drawing, before the scene.</summary>
    public void Draw(Scene scene, in SceneLook look, int frame)
    {
        if (scene.GetSystem<PortraitStudio>() is not { } studio)
        {
            return;
        }

        var requests = studio.Requests;
        for (var i = 0; i < requests.Count; i++)
        {
            var request = requests[i];
            if ((request.Drawn && !request.Live) || !request.Subject.IsAlive())
            {
                continue;
            }

            request.Prepare?.Invoke();
            var target = Target(request);
            Render(request, target, look, frame);
            if (request.WithOffPicture && !request.Drawn)
            {
                MakeOffPicture(request.Key, target);
            }

            request.Drawn = true;
        }
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        foreach (var texture in _offPictures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _targets.Clear();
        _offPictures.Clear();
    }

    private RenderTexture2D Target(PortraitRequest request)
    {
        var size = Math.Clamp(request.Size, 16, 1024);
        if (_targets.TryGetValue(request.Key, out var target) && target.Texture.Width == size)
        {
            return target;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(size, size);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[request.Key] = target;
        _textures.SetPortrait(request.Key, target.Texture, upsideDown: true);
        return target;
    }

    private void Render(PortraitRequest request, RenderTexture2D target, in SceneLook look, int frame)
    {
        Collect(request.Subject!);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibConvert.ToRaylib(request.Background));
        Rlgl.DrawRenderBatchActive();
        var fov = Math.Clamp(request.FieldOfView, 5f, 120f) * MathF.PI / 180f;
        var distance = MathF.Max(0.2f, request.CameraDistance);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fov, 1f, 0.05f, distance + 20f) * RaylibConvert.DepthZeroToOneToMinusOneToOne;
        var eye = new Vector3(0f, 0f, distance);
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY)));
        Rlgl.EnableDepthTest();
        _state.Reset();

        // The subject leaves the scene for the picture: its own space, then the picture's pose.
        Matrix4x4.Invert(request.Subject!.Transform.LocalToWorldMatrix, out var fromScene);
        var pose = Matrix4x4.CreateScale(request.Scale) * Matrix4x4.CreateFromQuaternion(request.Rotation) * Matrix4x4.CreateTranslation(request.Position);
        _meshPass.SetFrame(look, eye, shadows: null);
        _meshPass.SetReframe(fromScene * pose);
        _meshPass.Draw(_posed, frame, blended: false);
        _meshPass.Draw(_posed, frame, blended: true);
        _state.Reset();
        Rlgl.DisableDepthTest();
        _meshPass.DrawOnTop(_posed, frame);
        _meshPass.SetReframe(null);
        _state.Reset();
        Raylib.EndTextureMode();
    }

    /// <summary>The subject's renderers that would show if the subject were in play: enabled, and active up to the subject.</summary>
    private void Collect(GameObject subject)
    {
        _found.Clear();
        _posed.Clear();
        subject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var renderer in _found)
        {
            if (renderer.Enabled && ActiveUpTo(renderer.GameObject, subject))
            {
                _posed.Add(renderer);
            }
        }
    }

    private static bool ActiveUpTo(GameObject obj, GameObject subject)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
            {
                return false;
            }

            if (ReferenceEquals(t.GameObject, subject))
            {
                return true;
            }
        }

        return true;
    }

    /// <summary>The picture greyed and darkened, upright in memory: a skin not owned yet. Its see-through parts stay so.</summary>
    private unsafe void MakeOffPicture(string key, RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFlipVertical(ref image);
        var pixels = (byte*)image.Data;
        for (var i = 0; i < image.Width * image.Height * 4; i += 4)
        {
            var grey = ((pixels[i] * 30) + (pixels[i + 1] * 59) + (pixels[i + 2] * 11)) / 100;
            pixels[i] = (byte)(grey * OffTint.R / 255);
            pixels[i + 1] = (byte)(grey * OffTint.G / 255);
            pixels[i + 2] = (byte)(grey * OffTint.B / 255);
            pixels[i + 3] = (byte)(pixels[i + 3] * OffTint.A / 255);
        }

        var off = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(off, TextureFilter.Bilinear);
        var offKey = key + PortraitStudio.OffSuffix;
        _textures.SetPortrait(offKey, off, upsideDown: false);
        if (_offPictures.Remove(offKey, out var earlier))
        {
            Raylib.UnloadTexture(earlier);
        }

        _offPictures[offKey] = off;
    }
}
