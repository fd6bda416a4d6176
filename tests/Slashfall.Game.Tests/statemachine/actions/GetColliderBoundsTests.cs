/*
 * Checks the GetColliderBounds action by measuring unit boxes in a headless physics scene. Each
 * test places objects, loads a two-state machine onto the object to be measured, sends MEASURE and
 * reads the output variables straight away, with no frame run in between. The machine belongs to
 * the measured object, so colliders have to be attached to that object or to its children to
 * count.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.Tests.StateMachines.Actions;

public sealed class GetColliderBoundsTests : IDisposable
{
    private readonly PhysicsQueryScene _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON, so only the includeChildren
    /// expression is substituted. The variable extents starts at 9, 9, 9 and is not bound to the
    /// action, which makes any write to it visible.
    /// </summary>
    private void LoadMeasure(GameObject owner, bool includeChildren) => _t.Load($$"""
        {
          "start": "Idle",
          "variables": {
            "min": { "type": "vector3" }, "max": { "type": "vector3" }, "size": { "type": "vector3" },
            "center": { "type": "vector3" }, "extents": { "type": "vector3", "value": [9, 9, 9] }
          },
          "states": {
            "Idle": { "transitions": { "MEASURE": "Measure" } },
            "Measure": {
              "actions": [ {
                "type": "GetColliderBounds", "includeChildren": {{(includeChildren ? "true" : "false")}},
                "min": { "var": "min" }, "max": { "var": "max" }, "size": { "var": "size" }, "center": { "var": "center" }
              } ],
              "transitions": { "FINISHED": "Idle" }
            }
          }
        }
        """, owner);

    private Vector3 V(string name) => _t.Var<FsmVector3>(name).Value;

    [Fact]
    public void TwoColliders_GiveTheUnionOfTheirBoxes()
    {
        var body = _t.Box("body", new Vector3(0.5f, 0.5f, 0.5f));
        // The position is given in world space despite the parent: this box spans x 2 to 3 and the
        // body spans 0 to 1, so the union runs from 0 to 3 with its centre at 1.5.
        _t.Box("second", new Vector3(2.5f, 0.5f, 0.5f), parent: body);
        LoadMeasure(body, includeChildren: true);

        _t.Machine.SendEvent("MEASURE");

        Assert.Equal(new Vector3(0f, 0f, 0f), V("min"));
        Assert.Equal(new Vector3(3f, 1f, 1f), V("max"));
        Assert.Equal(new Vector3(3f, 1f, 1f), V("size"));
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), V("center"));

        // An output left none is skipped.
        Assert.Equal(new Vector3(9f, 9f, 9f), V("extents"));
    }

    [Fact]
    public void WithoutChildren_OnlyTheObjectsOwnColliders()
    {
        var body = _t.Box("body", new Vector3(0.5f, 0.5f, 0.5f));
        _t.Box("second", new Vector3(2.5f, 0.5f, 0.5f), parent: body);
        LoadMeasure(body, includeChildren: false);

        _t.Machine.SendEvent("MEASURE");

        // The child box would push x to 3, so a maximum of 1 shows that it was left out.
        Assert.Equal(new Vector3(1f, 1f, 1f), V("max"));
    }

    [Fact]
    public void NoCollider_ReportsTheBoundsMeasuredLast_AllZeroWhenFresh()
    {
        var empty = _t.Scene.CreateObject("empty");
        empty.Transform.Position = new Vector3(4f, 4f, 4f);
        LoadMeasure(empty, includeChildren: true);
        // Starts max at a value that is neither zero nor the object's position, so the zero read
        // later must have been written by the action.
        _t.Var<FsmVector3>("max").Value = new Vector3(7f, 7f, 7f);

        _t.Machine.SendEvent("MEASURE");

        Assert.Equal(Vector3.Zero, V("max"));
        Assert.Equal(Vector3.Zero, V("center"));
    }
}
