/*
 * Exercises the overlap query actions, which fill an array variable with the objects inside a
 * sphere or box and send FOUND. LoadQuery builds a machine whose Query state holds the one action
 * under test, and a QUERY event enters that state. Tests then compare the array, through Found,
 * and the traced events. Expected lists follow the order in which the objects were created, so
 * moving a Ball or Box call can change a result.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.Tests.StateMachines.Actions;

public sealed class OverlapActionTests : IDisposable
{
    private readonly PhysicsQueryScene _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The fields text is pasted directly after the onFoundObject entry, so it must begin with a
    /// comma. A null owner puts the machine on a fresh object without a collider, and then there is
    /// no owner entry to filter.
    /// </summary>
    private void LoadQuery(string action, string fields, GameObject? owner = null) => _t.Load($$"""
        {
          "start": "Idle",
          "variables": { "found": { "type": "array", "elementType": "gameObject" } },
          "states": {
            "Idle": { "transitions": { "QUERY": "Query" } },
            "Query": {
              "actions": [ { "type": "{{action}}", "array": { "var": "found" }, "onFoundObject": "FOUND" {{fields}} } ],
              "transitions": { "FOUND": "Idle", "STOP": "Idle" }
            }
          }
        }
        """, owner);

    /// <summary>
    /// Copies the array variable into a typed list, index by index, so that it can be compared as a
    /// whole with the expected objects.
    /// </summary>
    private List<GameObject?> Found()
    {
        var array = _t.Var<FsmArray>("found");
        return [.. Enumerable.Range(0, array.Length).Select(i => (GameObject?)array.Get(i))];
    }

    /// <summary>
    /// Sits at the origin with radius 0.3, so a query centred on the owner also hits the owner's
    /// own collider. The tests need that hit to see whether the owner is kept or dropped.
    /// </summary>
    private GameObject OwnerWithCollider() => _t.Ball("owner", Vector3.Zero, 0.3f, Layers.Cuttable);

    [Fact]
    public void GetOverlapSphere_OnAnOwnerWithACollider_ListsTheOtherObjectsOnly()
    {
        var owner = OwnerWithCollider();
        var a = _t.Ball("a", new Vector3(0.5f, 0f, 0f), layer: Layers.Cuttable);
        var b = _t.Ball("b", new Vector3(-0.5f, 0f, 0f), layer: Layers.Cuttable);
        // Lies within the radius just as a and b do, so only its layer can keep it out of the
        // result.
        _t.Ball("other layer", new Vector3(0f, 0.5f, 0f), layer: Layers.Default);
        LoadQuery("GetOverlapSphere", """, "radius": 1, "layerMask": 8""", owner);

        _t.Machine.SendEvent("QUERY");

        Assert.Equal([a, b], Found());
        // FOUND is already in the trace when SendEvent returns, because the query runs while the
        // state is being entered.
        Assert.Equal(["QUERY", "FOUND"], _t.Events);
    }

    [Fact]
    public void GetOverlapSphere_WithIncludeOwner_KeepsTheOwnersEntry()
    {
        var owner = OwnerWithCollider();
        var a = _t.Ball("a", new Vector3(0.5f, 0f, 0f), layer: Layers.Cuttable);
        LoadQuery("GetOverlapSphere", """, "radius": 1, "layerMask": 8, "includeOwner": true""", owner);

        _t.Machine.SendEvent("QUERY");

        // The owner comes first because its collider was created before a.
        Assert.Equal([owner, a], Found());
    }

    [Fact]
    public void GetOverlapSphere_FromAPositionAwayFromTheOwner_KeepsEverythingFound()
    {
        var owner = OwnerWithCollider();
        var a = _t.Ball("a", new Vector3(10.5f, 0f, 0f), layer: Layers.Cuttable);
        var b = _t.Ball("b", new Vector3(9.5f, 0f, 0f), layer: Layers.Cuttable);
        // The sphere around x = 10 covers 9 to 11, which holds both balls but not the owner at the
        // origin. Dropping the owner must therefore not cost a real hit, such as the first entry.
        LoadQuery("GetOverlapSphere", """, "radius": 1, "layerMask": 8, "fromPosition": [10, 0, 0]""", owner);

        _t.Machine.SendEvent("QUERY");

        Assert.Equal([a, b], Found());
    }

    [Fact]
    public void OnlyTheOwnerFound_StillSendsTheEvent_WithAnEmptyArray()
    {
        var owner = OwnerWithCollider();
        LoadQuery("GetOverlapSphere", """, "radius": 1, "layerMask": 8""", owner);
        // Puts a stale entry in the array, so an empty result proves that the query cleared it.
        // The event depends on the raw hits, which include the owner, and not on what is left
        // after filtering.
        _t.Var<FsmArray>("found").Add(owner);

        _t.Machine.SendEvent("QUERY");

        Assert.Empty(Found());
        Assert.Contains("FOUND", _t.Events);
    }

    /// <summary>
    /// Each row gives a different reason for no result: layer 20 although ball a lies on it within
    /// reach, a zero size or radius in either family, or a centre 50 units away from everything.
    /// </summary>
    [Theory]
    [InlineData("GetOverlapBox", """, "boxSize": [2, 2, 2], "layerMask": 20""")]
    [InlineData("GetOverlapBox", """, "boxSize": [0, 0, 0], "layerMask": 8""")]
    [InlineData("GetOverlapSphere", """, "radius": 0, "layerMask": 8""")]
    [InlineData("GetOverlapBox", """, "boxSize": [2, 2, 2], "layerMask": 8, "fromPosition": [50, 0, 0]""")]
    [InlineData("GetOverlapBox2", """, "boxSize": [0, 0, 0]""")]
    [InlineData("GetOverlapSphere2", """, "radius": 0""")]
    public void UnnamedLayer_ZeroSize_OrNothingFound_SendsNoEvent_AndLeavesTheArray(string action, string fields)
    {
        var marker = _t.Scene.CreateObject("left from before");
        _t.Ball("a", new Vector3(0.5f, 0f, 0f), layer: 20);
        _t.Ball("b", new Vector3(-0.5f, 0f, 0f), layer: Layers.Cuttable);
        LoadQuery(action, fields);
        // The marker must survive, so a query without hits may not clear the array, unlike one
        // that finds only the owner.
        _t.Var<FsmArray>("found").Add(marker);

        _t.Machine.SendEvent("QUERY");
        // Extra frames give the action a chance to send a late event. None may come, and the
        // machine stays in Query.
        _t.Host.RunFrames(3);

        Assert.Equal(["QUERY"], _t.Events);
        Assert.Equal([marker], Found());
        Assert.Equal("Query", _t.Machine.ActiveStateName);
    }

    [Fact]
    public void GetOverlapBox_IsAlignedWithTheWorld_AndHalvesItsSize()
    {
        // A size of 3 reaches 1.5 from the centre. This box spans x 1.35 to 1.45 and is hit, while
        // the other starts at y 1.65 and is missed. Taking 3 as the half size would catch both.
        var inside = _t.Box("inside", new Vector3(1.4f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f), Layers.Cuttable);
        _t.Box("outside", new Vector3(0f, 1.7f, 0f), new Vector3(0.1f, 0.1f, 0.1f), Layers.Cuttable);
        LoadQuery("GetOverlapBox", """, "boxSize": [3, 3, 3], "layerMask": 8""");
        // A box turned by 45 degrees would reach about 2.12 along the y axis and catch the outside
        // object, so finding just one object shows that the rotation is ignored.
        _t.Machine.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);

        _t.Machine.SendEvent("QUERY");

        Assert.Equal([inside], Found());
    }

    [Fact]
    public void SecondFamily_TakesALayerList_AndAlwaysKeepsTheOwner()
    {
        var owner = OwnerWithCollider();
        var a = _t.Ball("a", new Vector3(0.5f, 0f, 0f), layer: 3);
        _t.Ball("ignored", new Vector3(-0.5f, 0f, 0f), layer: 2);
        // No radius is given, so the action's own default has to reach ball a. The owner stays in
        // the result without any includeOwner field, unlike in the first family.
        LoadQuery("GetOverlapSphere2", """, "layerMask": [3, 8]""", owner);

        _t.Machine.SendEvent("QUERY");

        Assert.Equal([owner, a], Found());
    }

    [Fact]
    public void SecondBox_EmptyListFindsAllButLayerTwo()
    {
        var owner = OwnerWithCollider();
        var a = _t.Ball("a", new Vector3(0.5f, 0f, 0f), layer: 31);
        _t.Ball("ignored", new Vector3(-0.5f, 0f, 0f), layer: 2);
        // With layerMask left out, layer 31 and the owner's layer are both found, and layer 2 is
        // still skipped.
        LoadQuery("GetOverlapBox2", """, "boxSize": [2, 2, 2]""", owner);

        _t.Machine.SendEvent("QUERY");

        Assert.Equal([owner, a], Found());
    }
}
