using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Ropes;

public sealed partial class Rope
{
    /// <summary>
    /// The particle nearest the surface a camera ray sweeps while it turns from <paramref name="from"/>
    /// to <paramref name="to"/> (see <see cref="RopeSweep"/>), and its distance to that surface: what
    /// a pointer moving between two steps passes over. Of equally near particles the first wins; -1
    /// (and an infinite distance) while the rope is not ready.
    /// </summary>
    public int ClosestParticleToSweep(Ray from, Ray to, out float distance)
    {
        distance = float.PositiveInfinity;
        if (!IsReady || from.Direction == System.Numerics.Vector3.Zero || to.Direction == System.Numerics.Vector3.Zero)
        {
            return -1;
        }

        var sweep = new RopeSweep(from, to);
        var positions = _chain!.Positions;
        var best = -1;
        var bestSquared = float.PositiveInfinity;
        for (var k = 0; k < positions.Length; k++)
        {
            var squared = sweep.SquaredDistance(positions[k]);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                best = k;
            }
        }

        distance = MathF.Sqrt(bestSquared);
        return best;
    }
}
