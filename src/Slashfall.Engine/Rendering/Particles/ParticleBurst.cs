namespace Slashfall.Engine.Rendering;

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the system,
/// repeated <see cref="Cycles"/> times <see cref="Interval"/> seconds apart.
/// </summary>
public record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.1f);
