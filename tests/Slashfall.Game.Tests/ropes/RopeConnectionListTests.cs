/*
 * Checks how RopeConnectionList follows the ropes that hold a crate: a cut rope leaves
 * ropeConnections, the pieces still coupled to the crate go into pinnedRopes, and the target's
 * machines are sent "Rope Split". HangingCrate wires up rope, crate, machines and list, then
 * settles the rig; most tests make a stroke at height 2, step once and compare the two lists and
 * the events. The others call the list's release methods, which differ in which ropes and which
 * connections they touch.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Blade;
using Slashfall.Game.Ropes;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Ropes;

/// <summary>A crate hanging from ropes: what its rope list learns when the blade cuts them, and the three ways to let it go.</summary>
[Collection(BladeCollection.Name)]
public sealed class RopeConnectionListTests
{
    private static readonly Vector3 Top = new(0f, 3f, 0f);

    /// <summary>A crate under a 21-particle rope, coupled both ways at the rope's end (and at particle 5 with <paramref name="twoCouplings"/>), with a rope list whose target carries two machines.</summary>
    private static (RopeRig Rig, RopeSliceInteraction Cutter, Rigidbody Crate, RopeConnectionList List) HangingCrate(int layer = Layers.Cuttable, bool twoCouplings = false)
    {
        var rig = new RopeRig();
        rig.AddBlade();
        var cutter = rig.AddRope(Top);
        var crate = rig.AddCrate(new Vector3(0f, 0.75f, 0f), layer: layer);
        crate.GameObject.AddComponent<HeroKnifeSliceableAsync>().ropeConnections.Add(cutter.GameObject);
        RopeRig.Couple(cutter, 20, crate, new Vector3(0f, 0.25f, 0f));
        if (twoCouplings)
        {
            RopeRig.Couple(cutter, 5, crate, new Vector3(0f, 2.25f, 0f));
        }

        var target = rig.Scene.CreateObject("Level Flow");
        BladeRig.AddMachine(target, "First");
        BladeRig.AddMachine(target, "Second");
        // The list has to be given a machine on the spawned object, because that is the one whose
        // events the tests read. It names a single machine, yet both on that object are expected
        // to hear the event.
        var machines = rig.Blades.Spawn(target.GetComponent<StateMachine>()!).GameObject;
        var list = crate.GameObject.AddComponent<RopeConnectionList>();
        list.targetFSM = machines.GetComponent<StateMachine>();
        list.ropeConnections.Add(cutter.GetComponent<Rope>());
        rig.Settle();
        return (rig, cutter, crate, list);
    }

    /// <summary>
    /// Holds one entry for each machine that received the event, so a single send to the two
    /// machines counts as two.
    /// </summary>
    private static List<TracedEvent> RopeSplitEvents(RopeRig rig) => rig.Blades.Events().Where(e => e.Event == "Rope Split").ToList();

    [Fact]
    public void CutAboveTheCrate_ListSwapsTheRopeForItsLowerPiece_AndEachMachineHearsRopeSplitOnce()
    {
        var (rig, cutter, crate, list) = HangingCrate();
        using var _ = rig;
        // Fetched before the stroke, so the test can still name the old rope after the cut has
        // replaced it.
        var cutRope = cutter.GetComponent<Rope>()!;
        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        rig.Step();

        // Index 1 is the lower piece, the one that keeps the crate's coupling at particle 20.
        var lower = cutter.newRopes![1]!;
        Assert.Empty(list.ropeConnections);
        Assert.Equal([lower], list.pinnedRopes);
        Assert.DoesNotContain(cutRope, list.pinnedRopes);
        var events = RopeSplitEvents(rig);
        Assert.Equal(2, events.Count);
        // Two different targets show that each machine heard the event once, and not one machine
        // twice.
        Assert.Equal(2, events.Select(e => e.Target).Distinct().Count());

        // The crate's sliceable body now names the piece that holds it.
        Assert.Equal([lower.GameObject], crate.GetComponent<HeroKnifeSliceableAsync>()!.ropeConnections);
    }

    /// <summary>
    /// The crate's layer decides the outcome: on Cuttable it becomes a free body without
    /// constraints, on Default it stays kinematic with its rotation frozen. The coupling's damping
    /// is zero in both cases.
    /// </summary>
    [Theory]
    [InlineData(Layers.Cuttable, false, RigidbodyConstraints.None)]
    [InlineData(Layers.Default, true, RigidbodyConstraints.FreezeRotation)]
    public void CutRope_CuttableBodyFallsFree_OtherBodyStaysKinematicWithRotationFrozen(int layer, bool kinematic, RigidbodyConstraints constraints)
    {
        var (rig, cutter, crate, _) = HangingCrate(layer);
        using var __ = rig;
        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        rig.Step();

        Assert.Equal(kinematic, crate.isKinematic);
        Assert.Equal(constraints, crate.constraints);
        var coupling = cutter.newRopes![1]!.GetComponent<RopeConnection>(c => c.kind == RopeConnectionKind.TwoWayCoupling);
        Assert.Equal(0f, coupling.rigidbodyDamping);
    }

    [Fact]
    public void CouplingsOnBothSidesOfTheCut_RopeSplitRunsTwice_BothPiecesPinned_EventSentTwice()
    {
        var (rig, cutter, _, list) = HangingCrate(twoCouplings: true);
        using var __ = rig;
        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        rig.Step();

        Assert.Empty(list.ropeConnections);
        // Particle 5 is above the cut and particle 20 below it, so both pieces still hold the
        // crate and both are listed.
        Assert.Equal(cutter.newRopes!, list.pinnedRopes);
        // Two couplings run the split twice, and each run reaches two machines: 2 x 2 = 4.
        Assert.Equal(4, RopeSplitEvents(rig).Count);
    }

    [Fact]
    public void DestroyConnection_RemovesOnlyTheFirstConnectionOfEachRope()
    {
        var (rig, cutter, _, list) = HangingCrate();
        using var __ = rig;
        list.DestroyConnection();
        rig.Step();

        var left = new List<RopeConnection>();
        cutter.GetComponent<Rope>()!.GetConnections(left);
        // The rope has a pin at its top and the crate's coupling. The pin comes first and is the
        // one removed, so the crate stays coupled to a rope that no longer hangs from anything.
        Assert.Equal([RopeConnectionKind.TwoWayCoupling], left.Select(c => c.kind));
        Assert.Single(list.ropeConnections);
    }

    [Fact]
    public void DisconnectRopes_RemovesCouplingsOnly_PinsAndPinnedPiecesStay()
    {
        var (rig, cutter, crate, list) = HangingCrate(twoCouplings: true);
        using var __ = rig;
        var second = rig.AddRope(new Vector3(1f, 3f, 0f), name: "Second Rope");
        RopeRig.Couple(second, 20, crate, new Vector3(0.5f, 0.25f, 0f));
        list.ropeConnections.Add(second.GetComponent<Rope>());
        // Set before the stroke. The second rope has to stay whole in ropeConnections, so that the
        // release meets both an uncut rope and pinned pieces.
        second.waitForSplit = true;
        rig.Settle();
        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        rig.Step();
        // Both pieces of the first rope are pinned, as it was coupled on either side of the cut;
        // the second rope is not among them.
        Assert.Equal(2, list.pinnedRopes.Count);

        list.DisconnectRopes();
        rig.Step();

        var kinds = new List<RopeConnection>();
        second.GetComponent<Rope>()!.GetConnections(kinds);
        // The uncut rope loses its hold on the crate but keeps the pin it hangs from.
        Assert.Equal([RopeConnectionKind.PinRopeToTransform], kinds.Select(c => c.kind));
        foreach (var piece in list.pinnedRopes)
        {
            piece!.GetConnections(kinds);
            Assert.Contains(kinds, c => c.kind == RopeConnectionKind.TwoWayCoupling);
        }
    }

    [Fact]
    public void DestroySlicedConnection_TouchesOnlyPinnedPieces_AndDeadRopesAreNeverVisited()
    {
        var (rig, cutter, crate, list) = HangingCrate();
        using var __ = rig;
        var standing = rig.AddRope(new Vector3(1f, 3f, 0f), name: "Standing Rope");
        var gone = rig.AddRope(new Vector3(-1f, 3f, 0f), name: "Gone Rope");
        list.ropeConnections.Add(standing.GetComponent<Rope>());
        list.ropeConnections.Add(gone.GetComponent<Rope>());
        standing.waitForSplit = true;
        gone.waitForSplit = true;
        rig.Settle();
        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        rig.Step();
        // Destroyed while it is still listed, so the release has a dead entry to deal with.
        rig.Scene.Destroy(gone.GameObject);
        rig.Step();

        list.DestroySlicedConnection();
        rig.Step();

        var connections = new List<RopeConnection>();
        // The piece's only connection was the crate's coupling: the crate is let go.
        list.pinnedRopes[0]!.GetConnections(connections);
        Assert.Empty(connections);
        standing.GetComponent<Rope>()!.GetConnections(connections);
        // The standing rope was never cut, so its one connection, the pin, must survive the
        // release.
        Assert.Single(connections);
        Assert.Equal([standing.GetComponent<Rope>()], list.ropeConnections);
    }

    [Fact]
    public void RopeSplit_WithNothingListed_StillPurgesAndSendsTheEvent()
    {
        var (rig, _, _, list) = HangingCrate();
        using var __ = rig;
        // Null arguments stand for a split that matches no listed rope. The live rope stays listed
        // and nothing is pinned, but both machines still get the event.
        list.RopeSplit(null, null);

        Assert.Equal(2, RopeSplitEvents(rig).Count);
        Assert.Single(list.ropeConnections);
        Assert.Empty(list.pinnedRopes);
    }
}

internal static class ComponentLookup
{
    /// <summary>
    /// Picks among several components of one type on the same object, in component order. First
    /// throws when none matches, so a missing coupling fails the test at the lookup.
    /// </summary>
    public static T GetComponent<T>(this Component on, Func<T, bool> match)
        where T : Component => on.GameObject.Components.OfType<T>().First(match);
}
