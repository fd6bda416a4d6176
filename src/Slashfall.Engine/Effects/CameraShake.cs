using System.Numerics;

namespace Slashfall.Engine.Effects;

/// <summary>
/// Shakes the main camera for a moment on an impact: an explosion, a heavy cut. Not for haptics:
/// a button's haptic pattern never moves the view. The shake is a look: its offset is put on after
/// the frame's late update (so the frame is drawn shaken) and taken off when the next frame begins,
/// so nothing that runs in a frame sees it: not what places the camera (it never drifts), and not
/// what aims through it (the blade under the finger, the cut plane through the camera, the rope
/// cutter's projection). <see cref="Enabled"/> is the player's setting
/// ("feedback.cameraShake"); off, impacts leave the view still. Runs on real time, so a hit-stop
/// or a pause does not hold a shake on screen.
/// </summary>
public sealed class CameraShake(Scene scene) : ISceneSystem
{
    private static readonly Func<Scene, CameraShake> Create = static s => new CameraShake(s);

    private Transform? _shaken;
    private Vector3 _applied;
    private double _endsAt;
    private float _strength;
    private float _duration;
    private int _seed = 1;

    public int Order => 300;

    /// <summary>False turns impact shakes off (the "reduce motion" choice).</summary>
    public bool Enabled { get; set; } = true;

    public bool IsShaking => scene.Time.UnscaledTime < _endsAt;

    /// <summary>The offset the shake has on the camera now: between frames, while the frame is drawn; zero while a frame runs.</summary>
    public Vector3 AppliedOffset => _shaken.IsAlive() ? _applied : Vector3.Zero;

    /// <summary>The shake's offset on the main camera of <paramref name="scene"/> now; zero when nothing shakes it.</summary>
    public static Vector3 OffsetIn(Scene scene) => scene.GetSystem<CameraShake>()?.AppliedOffset ?? Vector3.Zero;

    /// <summary>The scene's camera shake, created on first use.</summary>
    public static CameraShake Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>Starts a shake of <paramref name="strength"/> world units lasting <paramref name="seconds"/> of real time; a stronger running shake is kept.</summary>
    public void Shake(float strength, float seconds)
    {
        if (!Enabled || !(strength > 0f) || !(seconds > 0f))
        {
            return;
        }

        _strength = Math.Max(_strength * (IsShaking ? 1f : 0f), strength);
        _duration = seconds;
        _endsAt = scene.Time.UnscaledTime + seconds;
    }

    void ISceneSystem.BeginFrame() => TakeOff();

    void ISceneSystem.AfterLateUpdate()
    {
        TakeOff();
        if (!IsShaking)
        {
            _strength = 0f;
            return;
        }

        var camera = scene.MainCamera;
        if (camera is null)
        {
            return;
        }

        var left = (float)(_endsAt - scene.Time.UnscaledTime) / _duration;
        var amount = _strength * Math.Clamp(left, 0f, 1f);
        _applied = new Vector3(Noise() * amount, Noise() * amount, 0f);
        _shaken = camera.Transform;
        _shaken.Position += _applied;
    }

    private void TakeOff()
    {
        if (_shaken.IsAlive())
        {
            _shaken.Position -= _applied;
        }

        _applied = Vector3.Zero;
        _shaken = null;
    }

    // A small deterministic jitter in -1..1: no shared random state, same shake every run.
    private float Noise()
    {
        _seed = unchecked((_seed * 1103515245) + 12345);
        return ((_seed >> 8) & 0xFFFF) / 32767.5f - 1f;
    }
}
