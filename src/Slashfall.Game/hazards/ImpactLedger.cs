using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Audio;

namespace Slashfall.Game.Hazards;

/// <summary>
/// Where impacts went off this frame, so two at one spot sound and burn as one: both halves of a cut
/// missile bursting give one boom and one fire, not two stacked. Only the same sound merges: a
/// missile bursting on the hero as the hero takes the hit gives the boom and the hero's own hurt
/// sound, and the missile's fire still shows (the hero's impact has none). Main thread only;
/// allocates nothing.
/// </summary>
internal sealed class ImpactLedger : ISceneSystem
{
    private const int Capacity = 8;

    private static readonly Func<Scene, ImpactLedger> Create = static _ => new ImpactLedger();

    private readonly Vector3[] _spots = new Vector3[Capacity];
    private readonly SoundCue[] _sounds = new SoundCue[Capacity];
    private readonly bool[] _burned = new bool[Capacity];
    private int _frame = -1;
    private int _count;

    public int Order => 961;

    public static ImpactLedger Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>
    /// Notes an impact of frame <paramref name="frame"/> at <paramref name="at"/> that sounds
    /// <paramref name="sound"/>, with a burst of its own or not. <paramref name="sounded"/>: an
    /// earlier impact within <paramref name="soundReach"/> already made the same sound;
    /// <paramref name="burned"/>: an earlier burst within <paramref name="burstReach"/> already shows.
    /// </summary>
    public void Claim(int frame, Vector3 at, SoundCue sound, float soundReach, float burstReach, bool hasBurst, out bool sounded, out bool burned)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _count = 0;
        }

        sounded = false;
        burned = false;
        for (var i = 0; i < _count; i++)
        {
            var distance = Vector3.DistanceSquared(_spots[i], at);
            sounded |= _sounds[i] == sound && distance <= soundReach * soundReach;
            burned |= _burned[i] && distance <= burstReach * burstReach;
        }

        // A frame with more impacts than the ledger holds lets the rest through: louder, never silent.
        if (_count < Capacity)
        {
            _spots[_count] = at;
            _sounds[_count] = sound;
            _burned[_count] = hasBurst && !burned;
            _count++;
        }
    }
}
