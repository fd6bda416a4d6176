namespace Slashfall.Engine.Animation;

/// <summary>A looping cycle of bone rotations (an idle, a walk).</summary>
[SceneData]
public sealed class AnimationClip
{
    public string name = "";

    /// <summary>Length of one loop in seconds.</summary>
    public float length = 1f;

    public List<BoneTrack> tracks = [];

    [NonSerialized]
    private bool _prepared;

    /// <summary>Sorts and converts the keys once, before the clip first plays.</summary>
    internal void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        foreach (var track in tracks)
        {
            track.Prepare();
        }

        _prepared = true;
    }
}
