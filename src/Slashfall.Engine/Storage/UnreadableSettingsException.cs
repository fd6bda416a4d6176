namespace Slashfall.Engine.Storage;

/// <summary>The settings file opened but its content is not a settings store this game can read.</summary>
internal sealed class UnreadableSettingsException(string reason) : Exception(reason);
