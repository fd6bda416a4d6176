using System.Numerics;
using Raylib_cs;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Ropes;
using EngineColor = Slashfall.Engine.Mathematics.Color;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Draws every rope of the scene as a round cord: a camera-facing band through its particles, shaded
/// across its width as a lit tube would be, at the particles' places between the last two fixed
/// steps. A rope that has just been split is skipped: its two pieces are already in the scene and
/// take its place in the same frame. Opaque, written to depth, no allocation once the buffer fits.
/// </summary>
internal sealed class RopePass
{
    private const float DefaultWidth = 0.05f;

    // Around the cord from its left edge through the side facing the eye to its right edge.
    private static readonly float[] Angles = [-MathF.PI / 2f, -MathF.PI / 4f, 0f, MathF.PI / 4f, MathF.PI / 2f];

    private static readonly EngineColor DefaultColor = new(0.55f, 0.42f, 0.28f);

    private readonly RenderState _state;
    private Vector3[] _points = new Vector3[64];
    private Vector3[] _sides = new Vector3[64];
    private Vector3[] _views = new Vector3[64];
    private Vector3 _towardLight = Vector3.UnitY;
    private Vector3 _lightColor = Vector3.One;
    private Vector3 _ambient = new(0.35f);

    public RopePass(RenderState state) => _state = state;

    /// <summary>The frame's light: the direction it travels, its colour and the ambient light.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        _towardLight = -Vector3.Normalize(direction);
        _lightColor = color;
        _ambient = ambient;
    }

    public void Draw(Scene scene, Camera camera)
    {
        if (scene.GetSystem<RopeSystem>() is not { } system || system.Ropes.Count == 0)
        {
            return;
        }

        _state.Set(MaterialBlend.Opaque, cull: false);
        Rlgl.SetTexture(0);
        var alpha = scene.Time.FixedStepFraction;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var ropes = system.Ropes;
        for (var i = 0; i < ropes.Count; i++)
        {
            var rope = ropes[i];
            if (rope.IsSplit || rope.Chain is not { } chain || !rope.IsActiveAndEnabled)
            {
                continue;
            }

            var look = rope.GetComponent<RopeRenderer>();
            if (look is { Enabled: false })
            {
                continue;
            }

            var count = chain.ParticleCount;
            if (count < 2)
            {
                continue;
            }

            Fit(count);
            chain.CopyInterpolatedPositions(_points, alpha);
            var width = look?.width ?? DefaultWidth;
            var color = look?.SharedMaterial?.Color ?? DefaultColor;
            var lit = look?.SharedMaterial?.Shading != MaterialShading.Unlit;
            DrawCord(count, width, color, lit, eye, forward, camera.orthographic);
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void DrawCord(int count, float width, EngineColor color, bool lit, Vector3 eye, Vector3 forward, bool orthographic)
    {
        // At each particle: the sideways direction (across the cord and the line of sight) and the
        // direction of the cord's surface facing the eye.
        var side = Vector3.UnitX;
        for (var k = 0; k < count; k++)
        {
            var tangent = _points[Math.Min(k + 1, count - 1)] - _points[Math.Max(k - 1, 0)];
            var toEye = orthographic ? -forward : eye - _points[k];
            var candidate = Vector3.Cross(tangent, toEye);
            if (candidate.LengthSquared() > 1e-12f)
            {
                side = Vector3.Normalize(candidate);
            }

            var facing = Vector3.Cross(side, tangent);
            facing = facing.LengthSquared() > 1e-12f ? Vector3.Normalize(facing) : -forward;
            _sides[k] = side;
            _views[k] = Vector3.Dot(facing, toEye) < 0f ? -facing : facing;
        }

        var half = width * 0.5f;
        Rlgl.Begin((int)DrawMode.Quads);
        for (var k = 1; k < count; k++)
        {
            for (var band = 1; band < Angles.Length; band++)
            {
                Corner(k - 1, Angles[band - 1], half, color, lit);
                Corner(k - 1, Angles[band], half, color, lit);
                Corner(k, Angles[band], half, color, lit);
                Corner(k, Angles[band - 1], half, color, lit);
            }
        }

        Rlgl.End();
    }

    private void Corner(int k, float angle, float half, EngineColor color, bool lit)
    {
        var side = _sides[k];
        var (sin, cos) = MathF.SinCos(angle);
        var normal = (side * sin) + (_views[k] * cos);
        var light = lit ? _ambient + (_lightColor * MathF.Max(0f, Vector3.Dot(normal, _towardLight))) : Vector3.One;
        Rlgl.Color4ub(
            RaylibConvert.Byte(color.R * light.X),
            RaylibConvert.Byte(color.G * light.Y),
            RaylibConvert.Byte(color.B * light.Z),
            255);
        var p = _points[k] + (side * (sin * half));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Fit(int count)
    {
        if (_points.Length < count)
        {
            var size = Math.Max(count, _points.Length * 2);
            _points = new Vector3[size];
            _sides = new Vector3[size];
            _views = new Vector3[size];
        }
    }
}
