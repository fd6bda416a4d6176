using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.Feedback;

/// <summary>
/// A thud when a falling body comes down: the halves of a cut character, and any character that goes
/// limp (the hero taken by a hazard, an enemy dropped from its rope). Each body is listened to by
/// the limbs it was asked for, for a few seconds; the first limb that fell faster than
/// <see cref="FallSpeed"/> and then stops sounds for the body, once, the louder the faster it fell.
/// Main thread only.
/// </summary>
public sealed class LandingThuds : ISceneSystem
{
    /// <summary>Slower falls (settling, a body slumping where it stands) make no sound.</summary>
    public const float FallSpeed = 2f;

    /// <summary>Down faster than this in metres a second is still falling.</summary>
    private const float Stopped = 0.6f;

    private const double ListenSeconds = 4.0;

    private static readonly Func<Scene, LandingThuds> Create = static scene => new LandingThuds(scene);

    private readonly Scene _scene;
    private readonly List<(GameObject Owner, Rigidbody Body, float FallSpeed, double Until)> _falling = new(32);

    private LandingThuds(Scene scene) => _scene = scene;

    public int Order => 955;

    /// <summary>Bodies listened to now.</summary>
    public int Listening => _falling.Count;

    public static LandingThuds Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>Listens for <paramref name="owner"/> (a body, or a half of one) landing, through its limb <paramref name="body"/>.</summary>
    public void Listen(GameObject owner, Rigidbody body)
    {
        for (var i = 0; i < _falling.Count; i++)
        {
            if (ReferenceEquals(_falling[i].Owner, owner) && ReferenceEquals(_falling[i].Body, body))
            {
                return;
            }
        }

        _falling.Add((owner, body, 0f, _scene.Time.UnscaledTime + ListenSeconds));
    }

    public void AfterLateUpdate()
    {
        var now = _scene.Time.UnscaledTime;
        for (var i = _falling.Count - 1; i >= 0; i--)
        {
            var (owner, body, fallSpeed, until) = _falling[i];
            if (!body.IsAlive() || now > until)
            {
                _falling.RemoveAt(i);
                continue;
            }

            var down = -body.Velocity.Y;
            if (fallSpeed > FallSpeed && down < Stopped)
            {
                SoundCues.Of(_scene).Play(SoundCue.BodyFall, body.Transform.Position, Math.Clamp(fallSpeed / 6f, 0.3f, 1f));
                i = Forget(owner, i);
                continue;
            }

            _falling[i] = (owner, body, MathF.Max(fallSpeed, down), until);
        }
    }

    /// <summary>Stops listening to every limb of <paramref name="owner"/>; gives where the backward walk from <paramref name="at"/> goes on.</summary>
    private int Forget(GameObject owner, int at)
    {
        var next = at;
        for (var k = _falling.Count - 1; k >= 0; k--)
        {
            if (ReferenceEquals(_falling[k].Owner, owner))
            {
                _falling.RemoveAt(k);
                next -= k < at ? 1 : 0;
            }
        }

        return next;
    }
}
