using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;

namespace Slashfall.Desktop.Scenes.RenderShowcase;

/// <summary>
/// Drops the showcase's boxes from the sky onto the ground, in a grid with a little jitter and a
/// random spin, one above the other so they land in turn; again on <see cref="DropAll"/> (the HUD
/// button) or a few seconds after they have all come to rest.
/// </summary>
internal sealed class BoxDropper : Component
{
    public List<Rigidbody> boxes = [];

    public float restSecondsBeforeRedrop = 3f;

    /// <summary>Height of the lowest box when dropped; each next one starts <see cref="heightStep"/> higher.</summary>
    public float dropHeight = 5f;

    public float heightStep = 1.6f;

    public int columns = 3;

    public float spacing = 2.2f;

    public int randomSeed = 5;

    private const float RestingSpeed = 0.05f;

    private Random? _random;
    private float _restingFor;

    /// <summary>True when every box lies still.</summary>
    public bool AllResting
    {
        get
        {
            foreach (var box in boxes)
            {
                if (box.IsAlive() && !box.IsSleeping && (box.Velocity.Length() > RestingSpeed || box.AngularVelocity.Length() > RestingSpeed))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Sends every box back up into the air.</summary>
    public void DropAll()
    {
        _random ??= new Random(randomSeed);
        var rows = (boxes.Count + columns - 1) / Math.Max(1, columns);
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (!box.IsAlive())
            {
                continue;
            }

            var column = i % columns;
            var row = i / columns;
            var x = ((column - ((columns - 1) * 0.5f)) * spacing) + Jitter(0.6f);
            var z = ((((rows - 1) * 0.5f) - row) * spacing) + Jitter(0.6f);
            var spin = new Vector3(Jitter(6f), Jitter(6f), Jitter(6f));
            var tilt = Quaternion.CreateFromYawPitchRoll(Jitter(3f), Jitter(1.2f), Jitter(1.2f));
            box.Transform.SetPositionAndRotation(new Vector3(x, dropHeight + (i * heightStep), z), tilt);
            box.Velocity = Vector3.Zero;
            box.AngularVelocity = spin;
            box.WakeUp();
        }

        _restingFor = 0f;
    }

    protected override void Start() => DropAll();

    protected override void Update()
    {
        if (!AllResting)
        {
            _restingFor = 0f;
            return;
        }

        _restingFor += Time.DeltaTime;
        if (_restingFor >= restSecondsBeforeRedrop)
        {
            DropAll();
        }
    }

    private float Jitter(float range) => (_random!.NextSingle() - 0.5f) * range;
}
