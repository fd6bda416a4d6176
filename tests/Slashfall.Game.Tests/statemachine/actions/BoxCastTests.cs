/*
 * Tests the action that sweeps a box through the physics scene and reports what it meets. LoadCast
 * builds a machine that waits in "Idle" until the event CAST moves it to the casting state, so a
 * test can place boxes and set variables first. The cast happens within that SendEvent call, and
 * results are read from the variables, the event list or the action itself. The last two tests
 * cover how a list of layers becomes a mask.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics.Queries;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.StateMachines.Actions;

namespace Slashfall.Game.Tests.StateMachines.Actions;

public sealed class BoxCastTests : IDisposable
{
    private readonly PhysicsQueryScene _t = new();

    public void Dispose() => _t.Dispose();

    // A machine file may name a key only once, so a cast in another direction passes it here.
    private void LoadCast(string fields, string direction = "[1, 0, 0]") => _t.Load($$"""
        {
          "start": "Idle",
          "variables": {
            "didHit": { "type": "bool" }, "hitObject": { "type": "gameObject" }, "point": { "type": "vector3" },
            "normal": { "type": "vector3" }, "distance": { "type": "float", "value": -1 }, "turn": { "type": "quaternion" }
          },
          "states": {
            "Idle": { "transitions": { "CAST": "Cast" } },
            "Cast": {
              "actions": [ {
                "type": "BoxCast", "halfExtents": [0.25, 0.25, 0.25], "direction": {{direction}},
                "hitEvent": "HIT", "noHitEvent": "MISS",
                "storeDidHit": { "var": "didHit" }, "storeHitObject": { "var": "hitObject" }, "storeHitPoint": { "var": "point" },
                "storeHitNormal": { "var": "normal" }, "storeHitDistance": { "var": "distance" }, "orientation": { "var": "turn" }
                {{fields}}
              } ],
              "transitions": { "FINISHED": "Idle", "STOP": "Idle" }
            }
          }
        }
        """);

    /// <summary>
    /// A cast answers with either HIT or MISS, so counting both gives the number of casts whatever
    /// they met.
    /// </summary>
    private int Casts() => _t.Events.Count(e => e is "HIT" or "MISS");

    /// <summary>
    /// The arrays give the casts seen on entry and after each of ten frames. With interval 5 the
    /// entry casts once and frames 5 and 10 add one each: five 1s, five 2s, then 3. Both 0 and -1
    /// cast only once, but they differ in what follows, which the last assertion checks.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 })]
    [InlineData(5, new[] { 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3 })]
    [InlineData(-1, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void RepeatInterval_CastsOnEntryThenEveryNthFrame(int interval, int[] castsAfterEachFrame)
    {
        _t.Box("wall", new Vector3(3f, 0f, 0f));
        // The text starts with a comma because LoadCast pastes it in after the action's last
        // property.
        LoadCast($$""", "repeatInterval": {{interval}}""");

        _t.Machine.SendEvent("CAST");
        // Counted before any frame has run, so the first number shows the cast made on entry.
        var seen = new List<int> { Casts() };
        for (var frame = 1; frame < castsAfterEachFrame.Length; frame++)
        {
            _t.Host.Step();
            seen.Add(Casts());
        }

        Assert.Equal(castsAfterEachFrame, seen);
        // With 0 the action finishes and FINISHED leads back to "Idle"; with the other intervals
        // it stays active and so does its state.
        Assert.Equal(interval == 0 ? "Idle" : "Cast", _t.Machine.ActiveStateName);
    }

    [Fact]
    public void Hit_StoresTheFirstColliderAlongTheSweep_AndTheMachinesLastHit()
    {
        var near = _t.Box("near", new Vector3(3f, 0f, 0f));
        _t.Box("far", new Vector3(6f, 0f, 0f));
        LoadCast(""", "repeatInterval": 0""");

        _t.Machine.SendEvent("CAST");

        Assert.Equal(["CAST", "HIT"], _t.Events);
        Assert.True(_t.Var<FsmBool>("didHit").Value);
        Assert.Same(near, _t.Var<FsmGameObject>("hitObject").Value);
        // The wall's near face is at x = 2.5 and the swept box reaches 0.25 ahead of its centre,
        // so the centre travels 2.5 - 0.25 = 2.25. The hit point lies on the face itself, and the
        // normal points back against the sweep.
        Assert.Equal(2.25f, _t.Var<FsmFloat>("distance").Value, 2);
        Assert.Equal(2.5f, _t.Var<FsmVector3>("point").Value.X, 2);
        Assert.Equal(-1f, _t.Var<FsmVector3>("normal").Value.X, 2);
        Assert.True(_t.Machine.TryGetLastRaycastHit<RaycastHit>(out var last) && ReferenceEquals(last.GameObject, near));
    }

    [Fact]
    public void Miss_SendsNoHitEvent_AndLeavesTheHitOutputsAsTheyWere()
    {
        // The limit of 2 falls just short of the 2.25 needed to touch a box at x = 3.
        LoadCast(""", "repeatInterval": 0, "maxDistance": 2""");
        _t.Box("beyond reach", new Vector3(3f, 0f, 0f));

        _t.Machine.SendEvent("CAST");

        Assert.Equal(["CAST", "MISS"], _t.Events);
        Assert.False(_t.Var<FsmBool>("didHit").Value);
        // The variable starts at -1, a distance no hit would give, so finding it unchanged shows
        // that a miss does not write it.
        Assert.Equal(-1f, _t.Var<FsmFloat>("distance").Value);
        Assert.Null(_t.Var<FsmGameObject>("hitObject").Value);
    }

    [Fact]
    public void Cast_PutsTheIdentityIntoOrientation_WhateverItHeld()
    {
        LoadCast(""", "repeatInterval": 0""");
        // Starts from a real rotation, because an untouched variable could not show that the cast
        // writes to it.
        _t.Var<FsmQuaternion>("turn").Value = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0.2f);

        _t.Machine.SendEvent("CAST");

        Assert.Equal(Quaternion.Identity, _t.Var<FsmQuaternion>("turn").Value);
    }

    [Fact]
    public void Debug_DrawsThreeLinesInTheOverlay_TenThousandDirectionsLongWithoutALimit()
    {
        var drawing = Slashfall.Engine.Development.DevelopmentDrawing.Of(_t.Scene);
        drawing.Enabled = true;
        LoadCast(""", "repeatInterval": 0, "debug": true""", direction: "[0, 2, 0]");

        _t.Machine.SendEvent("CAST");

        Assert.Equal(3, drawing.Shapes.Count);
        // The direction is used at its given length: 2 times 10000 makes 20000. The lines start at
        // the origin and at plus and minus the half extents.
        Assert.All(drawing.Shapes, line => Assert.Equal(new Vector3(0f, 20000f, 0f), line.B - line.A));
        Assert.Equal([Vector3.Zero, new Vector3(0.25f), new Vector3(-0.25f)], drawing.Shapes.Select(l => l.A));
        // The machine names no debug colour, so this is the one the action uses by default.
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), drawing.Shapes[0].Color);
    }

    [Fact]
    public void MaxDistanceNone_SweepsWithoutLimit()
    {
        _t.Box("far away", new Vector3(5000f, 0f, 0f));
        LoadCast(""", "repeatInterval": 0""");

        _t.Machine.SendEvent("CAST");

        Assert.Contains("HIT", _t.Events);
        // The sweep itself has an infinite distance; the ten thousand lengths in the test above
        // apply only to the drawn lines.
        Assert.True(float.IsPositiveInfinity(_t.Action<BoxCast>("Cast").LastDistance));
    }

    /// <summary>
    /// The last array lists layers that must be hit. Inverting [3, 8] turns the choice round, so
    /// layer 2 is hit as well; an empty list without inversion stands for all layers except 2.
    /// </summary>
    [Theory]
    [InlineData("[3, 8]", false, new[] { 3, 8 })]
    [InlineData("[3, 8]", true, new[] { 0, 1, 2, 4, 5, 9, 31 })]
    [InlineData("[]", false, new[] { 0, 1, 3, 4, 8, 31 })]
    public void LayerList_SelectsTheListedLayers_InvertedOrAllButLayerTwo(string list, bool invert, int[] hitLayers)
    {
        for (var layer = 0; layer < Layers.Count; layer++)
        {
            var expectHit = Array.IndexOf(hitLayers, layer) >= 0;
            // Of the layers not listed as hits, only 2, 3, 4 and 8 are checked for a miss, and the
            // rest are skipped. For [3, 8] without inversion that means hits on 3 and 8 and misses
            // on 2 and 4.
            var rejected = new[] { 2, 3, 8, 4 }.Contains(layer) && !expectHit;
            if (!expectHit && !rejected)
            {
                continue;
            }

            // Each layer gets a scene of its own, so the one box in it is the only thing the cast
            // can meet. This machine starts in the casting state, so loading it already casts and
            // no event is needed.
            using var t = new PhysicsQueryScene();
            t.Box("target", new Vector3(3f, 0f, 0f), layer: layer);
            t.Load($$"""
                {
                  "start": "Cast",
                  "states": { "Cast": { "actions": [ {
                    "type": "BoxCast", "halfExtents": [0.25, 0.25, 0.25], "direction": [1, 0, 0], "repeatInterval": 0,
                    "hitEvent": "HIT", "noHitEvent": "MISS", "layerMask": {{list}}, "invertMask": {{(invert ? "true" : "false")}}
                  } ] } }
                }
                """);

            Assert.True(t.Events.Contains(expectHit ? "HIT" : "MISS"), $"layer {layer}: expected {(expectHit ? "a hit" : "a miss")}, events {string.Join(", ", t.Events)}");
        }
    }

    [Fact]
    public void EmptyInvertedList_TestsLayerTwoToo()
    {
        // -1 has all 32 bits set, layer 2 included. Without inversion an empty list is not taken
        // as mask 0 but as all bits except bit 2, and [3, 8] gives 8 + 256 = 264.
        Assert.Equal(-1, LayerMasks.FromList([], invert: true));
        Assert.Equal(~(1 << 2), LayerMasks.FromList([], invert: false));
        Assert.Equal((1 << 3) | (1 << 8), LayerMasks.FromList([3, 8], invert: false));
    }
}
