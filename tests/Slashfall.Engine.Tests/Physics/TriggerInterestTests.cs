using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

/// <summary>A trigger listener that hears only some colliders: pairs nobody would act on are skipped, the others heard as before.</summary>
public sealed class TriggerInterestTests
{
    /// <summary>Marks the objects the picky listener wants.</summary>
    private sealed class Wanted : Component
    {
    }

    /// <summary>Hears only objects that carry <see cref="Wanted"/>, and counts how often it was asked.</summary>
    private sealed class PickyListener : Component, ITriggerListener
    {
        public readonly List<string> Events = [];

        public bool HearsTrigger(Collider other) => other.GameObject.GetComponent<Wanted>() is not null;

        public void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter:{other.Name}");

        public void OnTriggerStay(Collider other) => Events.Add($"TriggerStay:{other.Name}");

        public void OnTriggerExit(Collider other) => Events.Add($"TriggerExit:{other.Name}");
    }

    [Theory]
    [InlineData(false, false, new string[0])]                      // nobody wants the piece: no calls at all
    [InlineData(true, false, new[] { "TriggerEnter:piece" })]      // the picky listener wants it
    [InlineData(false, true, new[] { "TriggerEnter:piece" })]      // the piece's own listener hears all: the pair is heard on both sides
    public void PickyTrigger_OverAPiece_IsHeardOnlyWhenSomeSideWantsIt(bool wanted, bool pieceListens, string[] expected)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var volume = s.StaticBox(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f), name: "volume", trigger: true);
        var picky = volume.AddComponent<PickyListener>();
        var piece = s.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f), name: "piece");
        if (wanted)
        {
            piece.AddComponent<Wanted>();
        }

        var pieceEars = pieceListens ? piece.AddComponent<ContactRecorder>() : null;

        s.RunSeconds(0.5f);

        Assert.Equal(expected, picky.Events.Where(e => e.StartsWith("TriggerEnter", StringComparison.Ordinal)));
        if (pieceEars is not null)
        {
            Assert.Equal(["TriggerEnter:volume"], pieceEars.Events.Where(e => e.StartsWith("TriggerEnter", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void PickyTrigger_WhenThePieceBecomesWanted_HearsItEnter_AndLeaveWhenItStopsBeing()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var volume = s.StaticBox(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f), name: "volume", trigger: true);
        var picky = volume.AddComponent<PickyListener>();
        var piece = s.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f), name: "piece");
        s.RunSeconds(0.3f);
        Assert.Empty(picky.Events);

        var mark = piece.AddComponent<Wanted>();
        s.Host.Step();
        Assert.Equal(["TriggerEnter:piece"], picky.Events);

        // The mark goes at the end of the frame: the pair stays that step, then ends.
        picky.Events.Clear();
        s.Scene.Destroy(mark);
        s.Host.RunFrames(5);
        Assert.Equal(["TriggerStay:piece", "TriggerExit:piece"], picky.Events);
    }
}
