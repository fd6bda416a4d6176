using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Game.GameData;

/// <summary>Keeps the last world-space drag delta of the touch input (bound in the scene to the gestures' drag event) for the state machines to read.</summary>
public sealed class CustomDragDelta : Component
{
    /// <summary>The last world-space drag delta handed to <see cref="SetVector3WorldDelta"/>.</summary>
    public Vector3 worldDelta;

    public void SetVector3WorldDelta(Vector3 b) => worldDelta = b;
}
