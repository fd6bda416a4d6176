using Slashfall.Engine.Content;

namespace Slashfall.Engine.StateMachines.Definition;

/// <summary>Where a machine file keeps a state and an action: $.states.Idle and $.states['Game Over'].actions[0].</summary>
internal static class FsmPath
{
    public static string State(string stateName) => JsonText.Property(JsonText.Property(JsonText.Root, "states"), stateName);

    public static string Action(string stateName, int index) => JsonText.Index(JsonText.Property(State(stateName), "actions"), index);
}
