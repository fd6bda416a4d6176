namespace Slashfall.Engine.Rendering.Particles;

/// <summary>
/// A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the system,
/// repeated <see cref="cycles"/> times <see cref="interval"/> seconds apart.
/// </summary>
public struct ParticleBurst
{
    public float time;

    public int count;

    public int cycles = 1;

    public float interval = 0.1f;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.1f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.interval = interval;
    }
}
