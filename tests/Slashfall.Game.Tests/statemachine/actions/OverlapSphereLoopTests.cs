/*
 * Tests GetNextPhysicsOverlapSphere, which hands out the objects of one sphere query one at a
 * time, one per entry of its state. Each of its events leads back to Idle, so calling Enter
 * repeatedly walks through the list. The list and the position in it live in the action between
 * entries, which makes the order and number of Enter calls part of each test.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.StateMachines.Actions;

namespace Slashfall.Game.Tests.StateMachines.Actions;

public sealed class OverlapSphereLoopTests : IDisposable
{
    private readonly PhysicsQueryScene _t = new();

    public void Dispose() => _t.Dispose();

    private void LoadLoop() => _t.Load("""
        {
          "start": "Idle",
          "variables": { "next": { "type": "gameObject" } },
          "states": {
            "Idle": { "transitions": { "NEXT": "Next" } },
            "Next": {
              "actions": [ {
                "type": "GetNextPhysicsOverlapSphere", "radius": 2, "overlapingObject": { "var": "next" },
                "loopEvent": "LOOP", "noOverlapEvent": "NONE", "finishedEvent": "DONE"
              } ],
              "transitions": { "LOOP": "Idle", "DONE": "Idle", "NONE": "Idle" }
            }
          }
        }
        """);

    /// <summary>
    /// Returns the events caused by this entry alone, joined by spaces. The count taken beforehand
    /// skips older events, and the extra one skips NEXT itself.
    /// </summary>
    private string Enter()
    {
        var before = _t.Events.Count;
        _t.Machine.SendEvent("NEXT");
        return string.Join(" ", _t.Events.Skip(before + 1));
    }

    [Fact]
    public void ThreeInRange_LoopThreeTimes_ThenFinish_ThenQueryAgain()
    {
        var found = new[] { _t.Ball("a", new Vector3(1f, 0f, 0f)), _t.Ball("b", new Vector3(0f, 1f, 0f)), _t.Ball("c", new Vector3(0f, 0f, 1f)) };
        _t.Ball("out of range", new Vector3(5f, 0f, 0f));
        LoadLoop();

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("LOOP", Enter());
            // Objects come out in creation order, so found[i] matches the i-th entry.
            Assert.Same(found[i], _t.Var<FsmGameObject>("next").Value);
        }

        // The fourth entry finds the list used up, sends DONE and puts the index back to 0, so the
        // fifth entry starts a new query.
        Assert.Equal("DONE", Enter());
        Assert.Equal(0, _t.Action<GetNextPhysicsOverlapSphere>("Next").NextOverlapIndex);
        Assert.Equal("LOOP", Enter());

        var lines = _t.LogLines.Where(l => l.StartsWith("DoOverlap", StringComparison.Ordinal) || l.StartsWith("getting index", StringComparison.Ordinal));
        // The log shows one query serving three entries, then a second query for the fifth. The
        // DONE entry adds neither kind of line.
        Assert.Equal(["DoOverlap", "getting index0", "getting index1", "getting index2", "DoOverlap", "getting index0"], lines);
    }

    [Fact]
    public void NothingInRange_SendsNoOverlapOnceThenFinished()
    {
        _t.Ball("far", new Vector3(9f, 0f, 0f));
        LoadLoop();

        // Both events come from a single entry, although NONE already has a transition to Idle.
        // The second call gives the same pair, so an empty result leaves nothing behind that would
        // alter the next entry.
        Assert.Equal("NONE DONE", Enter());
        Assert.Equal("NONE DONE", Enter());
    }

    [Fact]
    public void LeavingTheLoopEarly_ContinuesFromTheSamePlaceWithTheSameList()
    {
        var a = _t.Ball("a", new Vector3(1f, 0f, 0f));
        var b = _t.Ball("b", new Vector3(0f, 1f, 0f));
        LoadLoop();
        Assert.Equal("LOOP", Enter());

        // A newcomer after the query is not in the list being handed out.
        _t.Ball("newcomer", new Vector3(0f, 0f, 1f));
        // The newcomer is within the radius of 2 and gets three frames to register with physics,
        // so its absence can only come from the list having been fixed at the first entry.
        _t.Host.RunFrames(3);

        Assert.Equal("LOOP", Enter());
        Assert.Same(b, _t.Var<FsmGameObject>("next").Value);
        Assert.Equal("DONE", Enter());
        Assert.NotSame(a, b);
    }
}
