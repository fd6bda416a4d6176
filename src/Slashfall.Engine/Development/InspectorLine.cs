using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.Development;

/// <summary>One line of the inspector panel; a line that names a machine pins it when clicked.</summary>
public readonly record struct InspectorLine(string Text, StateMachine? Machine, bool IsHeading);
