using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Desktop.Scenes.Demo;

/// <summary>Drops the showcase's boxes from the sky, again whenever asked or a few seconds after they all came to rest.</summary>
internal sealed class BoxDropper : Component
{
    public List<KinematicFall> boxes = [];

    public float restSecondsBeforeRedrop = 3f;

    public int randomSeed = 5;

    private Random? _random;
    private float _restingFor;

    /// <summary>Sends every box back up, staggered in height so they land one after another.</summary>
    public void DropAll()
    {
        _random ??= new Random(randomSeed);
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            var x = (i % 3 * 2.2f) - 2.2f + ((_random.NextSingle() - 0.5f) * 0.6f);
            var z = (i / 3 * -2.2f) + 1.2f + ((_random.NextSingle() - 0.5f) * 0.6f);
            var spin = new Vector3(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f) * 6f;
            box.Drop(new Vector3(x, 5f + (i * 1.6f), z), spin);
        }

        _restingFor = 0f;
    }

    protected override void Start() => DropAll();

    protected override void Update()
    {
        foreach (var box in boxes)
        {
            if (!box.Resting)
            {
                _restingFor = 0f;
                return;
            }
        }

        _restingFor += Time.DeltaTime;
        if (_restingFor >= restSecondsBeforeRedrop)
        {
            DropAll();
        }
    }
}
