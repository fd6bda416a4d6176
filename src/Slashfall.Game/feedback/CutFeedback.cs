using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.UI;

namespace Slashfall.Game.Feedback;

/// <summary>
/// What a cut feels like: on the frame the halves appear, a short hit-stop (once per stroke), a
/// white flash of the halves, sparks along the cut line, a small camera jolt (a heavy one for a
/// boss) and the cut's sound; a score pop rises from the cut and a combo counter counts the
/// enemies one stroke went through. Sits once in the level scene; the level's bodies need nothing.
/// </summary>
public sealed class CutFeedback : Component
{
    /// <summary>Frames the game nearly stands still on a cut (3 at 60 frames a second: 50 ms).</summary>
    public int hitStopFrames = 3;

    /// <summary>Frames of hit-stop when a boss is cut (83 ms).</summary>
    public int bossHitStopFrames = 5;

    /// <summary>Speed of the game during a hit-stop: a near-freeze, so the halves still creep apart.</summary>
    public float hitStopScale = 0.1f;

    /// <summary>Frames between the cut and its hit-stop: the halves are seen parting first, then the moment holds.</summary>
    public int hitStopDelayFrames = 3;

    /// <summary>Speed, in metres a second, a character's halves are pushed apart along the cut the frame after it.</summary>
    public float partingSpeed = 2f;

    /// <summary>Sparks for a plain cut and for a boss cut.</summary>
    public int sparks = 16;

    public int bossSparks = 36;

    /// <summary>Material of the sparks (additive); plain white additive when empty.</summary>
    public Material? sparkMaterial;

    /// <summary>Real seconds the halves flash white, fading.</summary>
    public float flashSeconds = 0.09f;

    public float shakeStrength = 0.045f;

    public float shakeSeconds = 0.12f;

    public float bossShakeStrength = 0.11f;

    public float bossShakeSeconds = 0.3f;

    /// <summary>Real seconds a score pop rises and fades.</summary>
    public float popSeconds = 0.65f;

    /// <summary>Real seconds the combo counter stays after the stroke's last cut.</summary>
    public float comboSeconds = 1.1f;

    /// <summary>Share of sparks and flashes to show, 0 to 1: the low quality preset and "reduce flashes" lower it.</summary>
    [NonSerialized]
    public float intensity = 1f;

    /// <summary>When set, halves do not flash white: the player's "reduce flashes" setting, read at each cut.</summary>
    [NonSerialized]
    public bool reduceFlashes;

    /// <summary>The stored setting behind <see cref="reduceFlashes"/> (1 on).</summary>
    public const string ReduceFlashesKey = FlashSafety.ReduceFlashesKey;

    private const int PopCount = 6;

    private readonly List<(MeshRenderer Renderer, double Until)> _flashing = [];
    private readonly List<(GameObject Half, Vector3 Push)> _parting = [];
    private readonly UiText[] _pops = new UiText[PopCount];
    private readonly double[] _popStart = new double[PopCount];
    private readonly Vector2[] _popAt = new Vector2[PopCount];
    private Action<CutNotice>? _onCut;
    private int _hitStopFrame = -1;
    private int _hitStopLength;
    private int _hitStopStroke;
    private ParticleSystem? _sparks;
    private UiText? _combo;
    private double _comboUntil;
    private double _comboShown;
    private int _comboStroke;
    private int _comboCount;
    private int _nextPop;
    private float _canvasScale = 1f;

    private Fever.FeverMeter? _meter;
    private bool _meterLooked;

    protected override void Awake()
    {
        _onCut = OnCut;
        Scene.TimeScales.HitStopScale = hitStopScale;
        _sparks = BuildSparks();
        BuildHud();
    }

    protected override void OnEnable() => CutEvents.Of(Scene).Applied += _onCut;

    protected override void OnDisable() => CutEvents.Of(Scene).Applied -= _onCut;

    protected override void Update()
    {
        Part();
        if (_hitStopFrame >= 0 && Time.FrameCount >= _hitStopFrame)
        {
            Scene.TimeScales.HitStop(_hitStopLength, _hitStopStroke);
            _hitStopFrame = -1;
        }

        var now = Time.UnscaledTime;
        for (var i = _flashing.Count - 1; i >= 0; i--)
        {
            var (renderer, until) = _flashing[i];
            var left = (float)((until - now) / Math.Max(flashSeconds, 1e-3f));
            if (!renderer.IsAlive() || left <= 0f)
            {
                if (renderer.IsAlive())
                {
                    renderer.Flash = 0f;
                }

                _flashing.RemoveAt(i);
                continue;
            }

            renderer.Flash = Math.Clamp(left, 0f, 1f);
        }

        for (var i = 0; i < PopCount; i++)
        {
            AnimatePop(i, now);
        }

        AnimateCombo(now);
    }

    private void OnCut(CutNotice cut)
    {
        var result = cut.Result;
        var boss = cut.Tag == "Boss";
        var enemy = cut.Tag == "Enemy";
        QueueHitStop(boss ? bossHitStopFrames : hitStopFrames, cut.SliceId);
        CameraShake.Of(Scene).Shake(boss ? bossShakeStrength : shakeStrength, boss ? bossShakeSeconds : shakeSeconds);
        SoundCues.Of(Scene).Play(boss ? SoundCue.CutHeavy : SoundCue.Cut, result.CutCenter);

        reduceFlashes = FlashSafety.ReduceFlashes;
        Flash(result.Positive);
        Flash(result.Negative);
        var normal = cut.Plane.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(cut.Plane.Normal) : Vector3.Zero;
        if (cut.Body.GetComponent<SliceableCharacter>() is null)
        {
            normal = Vector3.Zero;
        }

        if (result.Positive is { } positive)
        {
            _parting.Add((positive, normal * partingSpeed));
        }

        if (result.Negative is { } negative)
        {
            _parting.Add((negative, normal * -partingSpeed));
        }

        SparkAlong(cut.Plane, result.CutCenter, boss ? bossSparks : sparks);

        if (enemy || boss)
        {
            Pop(result.CutCenter, boss ? "HIT!" : WorthText());
        }

        if (enemy)
        {
            CountCombo(cut.SliceId);
        }
    }

    // What an enemy cut scores: more while fever runs. The meter is looked for once, at the first cut.
    private string WorthText()
    {
        if (!_meterLooked)
        {
            _meterLooked = true;
            var meters = Scene.FindComponents<Fever.FeverMeter>();
            _meter = meters.Count > 0 ? meters[0] : null;
        }

        var worth = _meter.IsAlive() ? _meter!.CutWorth : 1;
        return worth switch
        {
            1 => "+1",
            2 => "+2",
            _ => "+" + worth.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    /// <summary>One hit-stop per stroke, a couple of frames after its first cut; a bigger one asked for meanwhile wins.</summary>
    private void QueueHitStop(int frames, int stroke)
    {
        if (_hitStopFrame >= 0 && _hitStopStroke == stroke)
        {
            _hitStopLength = Math.Max(_hitStopLength, frames);
            return;
        }

        _hitStopFrame = Time.FrameCount + Math.Max(0, hitStopDelayFrames);
        _hitStopLength = frames;
        _hitStopStroke = stroke;
    }

    /// <summary>
    /// Pushes the halves of the last frame's cuts apart. Done a frame late: the cut's own handling
    /// switches a character's halves to ragdolls at rest, which would undo a push made at once.
    /// </summary>
    private void Part()
    {
        for (var i = 0; i < _parting.Count; i++)
        {
            var (half, push) = _parting[i];
            if (!half.IsAlive())
            {
                continue;
            }

            var listened = push == Vector3.Zero;
            foreach (var body in half.GetComponentsInChildren<Slashfall.Engine.Physics.Rigidbody>())
            {
                if (!body.isKinematic)
                {
                    body.Velocity += push;
                    if (!listened)
                    {
                        // The first limb of a character's half tells when it hits the ground.
                        LandingThuds.Of(Scene).Listen(half, body);
                        listened = true;
                    }
                }
            }
        }

        _parting.Clear();
    }

    private void Flash(GameObject? half)
    {
        if (half is null || reduceFlashes)
        {
            return;
        }

        var until = Time.UnscaledTime + flashSeconds;
        foreach (var renderer in half.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.Flash = 1f;
            _flashing.Add((renderer, until));
        }
    }

    /// <summary>Sparks from a row of points along the cut: the line the cut plane makes across the screen, through the cut's centre.</summary>
    private void SparkAlong(System.Numerics.Plane plane, Vector3 center, int count)
    {
        if (_sparks is null || Scene.MainCamera is not { } camera)
        {
            return;
        }

        count = (int)MathF.Round(count * Math.Clamp(intensity, 0f, 1f));
        if (count <= 0)
        {
            return;
        }

        // The plane holds the line of sight, so the cut line runs across it, square to the view.
        var along = Vector3.Cross(plane.Normal, camera.Transform.Forward);
        along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : Vector3.UnitX;
        const int Points = 5;
        var transform = _sparks.Transform;
        for (var i = 0; i < Points; i++)
        {
            var t = ((i / (float)(Points - 1)) - 0.5f) * 0.7f;
            transform.Position = center + (along * t);
            _sparks.Emit(Math.Max(1, count / Points));
        }
    }

    private void CountCombo(int stroke)
    {
        if (stroke == 0 || stroke != _comboStroke)
        {
            _comboStroke = stroke;
            _comboCount = 0;
        }

        _comboCount++;
        if (_comboCount >= 2 && _combo is not null)
        {
            _combo.text = $"COMBO x{_comboCount}";
            _combo.GameObject.SetActive(true);
            _comboShown = Time.UnscaledTime;
            _comboUntil = _comboShown + comboSeconds;
            SoundCues.Of(Scene).Play(SoundCue.Combo, Vector3.Zero);
        }
    }

    private void Pop(Vector3 world, string label)
    {
        if (Scene.MainCamera is not { } camera || _pops[_nextPop] is not { } pop)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f)
        {
            return;
        }

        var i = _nextPop;
        _nextPop = (_nextPop + 1) % PopCount;
        _popAt[i] = new Vector2(screen.X, screen.Y);
        _popStart[i] = Time.UnscaledTime;
        pop.text = label;
        pop.GameObject.SetActive(true);
        AnimatePop(i, _popStart[i]);
    }

    private void AnimatePop(int i, double now)
    {
        var pop = _pops[i];
        if (pop is null || !pop.GameObject.ActiveSelf)
        {
            return;
        }

        // Shows about a tenth of a second after the hit, rises and fades out.
        var t = (float)((now - _popStart[i]) / Math.Max(popSeconds, 1e-3f));
        if (t >= 1f)
        {
            pop.GameObject.SetActive(false);
            return;
        }

        var scale = UiScale();
        var rise = 70f * EaseOut(t);
        pop.anchoredPosition = new Vector2(_popAt[i].X / scale, (_popAt[i].Y / scale) - 40f - rise);
        var alpha = t < 0.15f ? t / 0.15f : 1f - MathF.Max(0f, (t - 0.55f) / 0.45f);
        pop.color = new Color(1f, 0.93f, 0.45f, Math.Clamp(alpha, 0f, 1f));
        pop.fontSize = 40f + (14f * MathF.Max(0f, 1f - (t * 4f)));
    }

    private void AnimateCombo(double now)
    {
        if (_combo is null || !_combo.GameObject.ActiveSelf)
        {
            return;
        }

        if (now >= _comboUntil)
        {
            _combo.GameObject.SetActive(false);
            return;
        }

        // A punch when the count goes up, then a steady glow that fades at the end.
        var since = (float)(now - _comboShown);
        var punch = MathF.Max(0f, 1f - (since * 6f));
        _combo.fontSize = 50f + (22f * punch);
        var left = (float)(_comboUntil - now);
        _combo.color = new Color(1f, 0.55f + (0.4f * punch), 0.2f + (0.6f * punch), Math.Clamp(left * 4f, 0f, 1f));
    }

    private float UiScale()
    {
        var screen = Scene.Screen;
        if (GetComponent<UiCanvas>() is { } canvas)
        {
            _canvasScale = canvas.ScaleFor(screen.Width, screen.Height);
        }

        return _canvasScale <= 0f ? 1f : _canvasScale;
    }

    private static float EaseOut(float t) => 1f - ((1f - t) * (1f - t));

    private ParticleSystem BuildSparks()
    {
        var holder = Scene.CreateObject("Cut Sparks", Transform);
        var system = holder.AddComponent<ParticleSystem>();
        system.looping = false;
        system.playOnAwake = false;
        system.rateOverTime = 0f;
        system.simulationSpace = ParticleSimulationSpace.World;
        system.shape = ParticleShape.Point;
        system.startLifetime = new FloatRange(0.18f, 0.5f);
        system.startSpeed = new FloatRange(1.5f, 6.5f);
        system.startSize = new FloatRange(0.09f, 0.2f);
        system.startColor = new Color(1f, 0.9f, 0.6f);
        system.endSizeMultiplier = 0.15f;
        system.gravityModifier = 0.8f;
        system.maxParticles = 400;
        system.material = sparkMaterial ?? new Material("Cut sparks") { Shading = MaterialShading.Unlit, Blend = MaterialBlend.Additive };
        return system;
    }

    private void BuildHud()
    {
        var canvas = GetComponent<UiCanvas>() ?? GameObject.AddComponent<UiCanvas>();
        canvas.sortOrder = Math.Max(canvas.sortOrder, 5);
        for (var i = 0; i < PopCount; i++)
        {
            var pop = Scene.CreateObject($"Score Pop {i + 1}", Transform).AddComponent<UiText>();
            pop.Place(Vector2.Zero, Vector2.Zero, new Vector2(160f, 60f), new Vector2(0.5f, 0.5f));
            pop.fontSize = 40f;
            pop.GameObject.SetActive(false);
            _pops[i] = pop;
        }

        // Below the band the levels' own hints and goal lines use (down to about 200), so a combo
        // on a hazard or rope level never reads over the hint that is still showing.
        _combo = Scene.CreateObject("Combo", Transform).AddComponent<UiText>();
        _combo.Place(new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(480f, 80f), new Vector2(0.5f, 0.5f));
        _combo.fontSize = 54f;
        _combo.GameObject.SetActive(false);
    }
}
