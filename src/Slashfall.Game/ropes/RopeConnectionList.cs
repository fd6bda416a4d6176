using Slashfall.Engine;
using Slashfall.Engine.Ropes;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Ropes;

/// <summary>
/// On a body that hangs from ropes: the ropes the level hung it from, the rope pieces that still
/// hold it after the blade cut its ropes, a notification to the level's state machines on every
/// reported cut, and three ways for those machines to let the body go.
/// </summary>
public sealed class RopeConnectionList : Component
{
    /// <summary>Every state machine on this machine's object hears <see cref="EventName"/> on each reported cut; empty sends nothing.</summary>
    public StateMachine? targetFSM;

    public string EventName = FsmEventNames.RopeSplit;

    /// <summary>The ropes that hold the body as the level was built.</summary>
    public List<Rope?> ropeConnections = [];

    /// <summary>Rope pieces, made by cuts, that still hold the body.</summary>
    public List<Rope?> pinnedRopes = [];

    private readonly List<RopeConnection> _connections = [];

    /// <summary>
    /// A cut was made: <paramref name="rope"/> is the rope that was cut (it is being destroyed),
    /// <paramref name="newConnection"/> one of its pieces that still couples to this body.
    /// </summary>
    public void RopeSplit(Rope? rope, Rope? newConnection)
    {
        if (rope is not null)
        {
            ropeConnections.Remove(rope);
        }

        if (newConnection is not null)
        {
            pinnedRopes.Add(newConnection);
        }

        NullCheck();
        if (targetFSM is not null && targetFSM.GameObject is { } target && !target.IsDestroyed)
        {
            this.SendEventToObject(target, EventName);
        }
    }

    /// <summary>Drops dead entries (empty, or ropes whose object was destroyed) from both lists, keeping the order of the rest.</summary>
    internal void NullCheck()
    {
        ropeConnections.RemoveAll(IsDead);
        pinnedRopes.RemoveAll(IsDead);
    }

    /// <summary>Destroys the first rope connection of every pinned piece, then of every listed rope.</summary>
    public void DestroyConnection()
    {
        NullCheck();
        DestroyFirstConnection(pinnedRopes);
        DestroyFirstConnection(ropeConnections);
    }

    /// <summary>Destroys the first rope connection of every pinned piece; the ropes the level listed keep theirs.</summary>
    public void DestroySlicedConnection()
    {
        NullCheck();
        DestroyFirstConnection(pinnedRopes);
    }

    /// <summary>Destroys every two-way coupling on the listed ropes; pins (the rope's top, say) and the pinned pieces stay.</summary>
    public void DisconnectRopes()
    {
        foreach (var rope in ropeConnections)
        {
            if (IsDead(rope))
            {
                continue;
            }

            rope!.GetConnections(_connections);
            foreach (var connection in _connections)
            {
                if (connection.kind == RopeConnectionKind.TwoWayCoupling)
                {
                    Scene.Destroy(connection);
                }
            }
        }
    }

    private void DestroyFirstConnection(List<Rope?> ropes)
    {
        foreach (var rope in ropes)
        {
            rope!.GetConnections(_connections);
            if (_connections.Count > 0)
            {
                Scene.Destroy(_connections[0]);
            }
        }
    }

    private static bool IsDead(Rope? rope) => rope is null || rope.IsDestroyed || rope.GameObject.IsDestroyed;
}
