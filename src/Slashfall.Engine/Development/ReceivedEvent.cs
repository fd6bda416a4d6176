namespace Slashfall.Engine.Development;

/// <summary>One event a state machine received: its name, who sent it and in which frame.</summary>
public readonly record struct ReceivedEvent(string Name, string Sender, int Frame);
