/*
 * Attaches a trace to a scene, runs one frame, one broadcast and one send to a single object, then
 * reads the trace file back line by line. The first three lines are compared as raw JSON, so
 * property order and null properties count too. The trace has to be disposed before the file is
 * read.
 */
using System.Numerics;
using System.Text.Json;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Tracing;

namespace Slashfall.Engine.Tests.StateMachines;

public sealed class FsmTraceTests
{
    [Fact]
    public void Trace_WritesOneJsonLinePerSendAndStateChange()
    {
        var t = new FsmTestScene();
        var def = new FsmDefinition("Flow");
        def.AddState("Idle").On("Enemy Sliced", "Score");
        def.AddState("Score");
        var machine = t.Add(def, objectName: "Game", machineName: "Flow");
        var blade = t.Scene.CreateObject("Blade");
        var enemy = t.Scene.CreateObject("Enemy");
        using var content = new TempContent();
        var path = Path.Combine(content.Root, "trace", "flow.jsonl");
        var trace = FsmTrace.Attach(t.Scene, path);

        t.Host.Step();
        // Set before the broadcast, because its trace line carries the data current at the send.
        t.System.EventData.Object = enemy;
        t.System.EventData.Position = new Vector3(1, 2, 3);
        t.System.Broadcast("Enemy Sliced", blade);
        t.System.SendToObject(machine.GameObject, "Ping", blade);
        trace.Dispose();

        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Start in Idle, broadcast, move to Score, ping: Score has no transition for "Ping", so
        // the last send adds an event line but no state line.
        Assert.Equal(4, lines.Count);
        Assert.Equal("""{"frame":1,"kind":"state","machine":"Game/Flow","from":null,"to":"Idle","event":null}""", lines[0].GetRawText());
        Assert.Equal(
            """{"frame":1,"kind":"event","sender":"Blade","target":"broadcast","event":"Enemy Sliced","data":{"object":"Enemy","position":[1,2,3],"int":0,"float":0,"text":"","bool":false}}""",
            lines[1].GetRawText());
        Assert.Equal("""{"frame":1,"kind":"state","machine":"Game/Flow","from":"Idle","to":"Score","event":"Enemy Sliced"}""", lines[2].GetRawText());
        Assert.Equal("Game/Flow", lines[3].GetProperty("target").GetString());
        Assert.Equal("Ping", lines[3].GetProperty("event").GetString());
    }
}
