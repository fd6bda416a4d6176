using System.Numerics;

namespace Slashfall.Engine.Tests.StateMachines;

/// <summary>A component with public operations and fields for machines to call and set by name.</summary>
public sealed class FsmTestScoreboard : Component
{
    public int total;
    public Vector3 lastAt;
    public string lastName = "";
    public int pings;

    public float Speed { get; set; }

    public int Add(int points, Vector3 at)
    {
        total += points;
        lastAt = at;
        return total;
    }

    public void Add(string name) => lastName = name;

    public void Ping() => pings++;

    public double Half(double value) => value / 2;
}
