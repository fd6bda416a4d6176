using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Animation;

/// <summary>
/// Plays one looping clip of keyframed bone rotations on the hierarchy under its object. Disabling
/// the component stops it writing to the bones (a ragdoll takes over); enabling it again resumes
/// the clip where it was.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimationClip> clips = [];

    /// <summary>Name of the clip played from the start; empty plays the first clip.</summary>
    public string clip = "";

    /// <summary>Playback speed; 1 is the clip's own pace.</summary>
    public float speed = 1f;

    /// <summary>Seconds into the loop to begin at, so a crowd of the same character does not move in step.</summary>
    public float startOffset;

    private readonly List<Transform?> _bones = [];
    private AnimationClip? _current;
    private float _time;

    /// <summary>The clip now playing, or null.</summary>
    public AnimationClip? CurrentClip => _current;

    /// <summary>Seconds into the current loop.</summary>
    public float PlaybackTime => _time;

    protected internal override void Start()
    {
        if (clips.Count > 0)
        {
            Play(string.IsNullOrEmpty(clip) ? clips[0].name : clip);
            _time = Wrap(startOffset);
        }
    }

    /// <summary>Switches to the named clip from its start; an unknown name is logged and changes nothing.</summary>
    public void Play(string name)
    {
        // A plain loop: a state machine switches clips often, and a lambda capturing the name would
        // allocate on every switch.
        AnimationClip? found = null;
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i].name == name)
            {
                found = clips[i];
                break;
            }
        }

        if (found is null)
        {
            Log.Error($"{this}: no clip named \"{name}\"", this);
            return;
        }

        found.Prepare();
        _current = found;
        _time = 0f;
        _bones.Clear();
        foreach (var track in found.tracks)
        {
            var bone = GameObject.FindPath(track.bone);
            if (bone is null)
            {
                Log.Warning($"{this}: clip \"{found.name}\" names a missing bone \"{track.bone}\"", this);
            }

            _bones.Add(bone?.Transform);
        }

        Apply();
    }

    /// <summary>Shows the current clip at <paramref name="time"/> seconds (wrapped into its loop), now.</summary>
    public void Seek(float time)
    {
        if (_current is null)
        {
            return;
        }

        _time = Wrap(time);
        Apply();
    }

    protected internal override void Update()
    {
        if (_current is null)
        {
            return;
        }

        _time = Wrap(_time + (Time.DeltaTime * speed));
        Apply();
    }

    private float Wrap(float time)
    {
        var length = _current?.length ?? 0f;
        if (length <= 0f || !float.IsFinite(time))
        {
            return 0f;
        }

        var wrapped = time % length;
        return wrapped < 0f ? wrapped + length : wrapped;
    }

    private void Apply()
    {
        var tracks = _current!.tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var bone = _bones[i];
            if (bone.IsAlive() && tracks[i].keys.Count > 0)
            {
                bone.LocalRotation = tracks[i].Sample(_time, _current.length);
            }
        }
    }
}
