using System.Globalization;

namespace Slashfall.Game.Platform;

/// <summary>Which of the three kinds a backend analytics parameter holds.</summary>
public enum BackendParameterKind
{
    Integer,
    Text,
    Double,
}

/// <summary>One named parameter of a backend analytics event: a 64-bit integer, a text or a double.</summary>
public readonly record struct BackendParameter
{
    public BackendParameter(string name, long value)
    {
        Name = name;
        Kind = BackendParameterKind.Integer;
        IntegerValue = value;
        TextValue = string.Empty;
    }

    public BackendParameter(string name, string value)
    {
        Name = name;
        Kind = BackendParameterKind.Text;
        TextValue = value ?? string.Empty;
    }

    public BackendParameter(string name, double value)
    {
        Name = name;
        Kind = BackendParameterKind.Double;
        DoubleValue = value;
        TextValue = string.Empty;
    }

    public string Name { get; }

    public BackendParameterKind Kind { get; }

    public long IntegerValue { get; }

    public string TextValue { get; }

    public double DoubleValue { get; }

    public override string ToString() => Kind switch
    {
        BackendParameterKind.Integer => $"{Name}={IntegerValue.ToString(CultureInfo.InvariantCulture)}",
        BackendParameterKind.Double => $"{Name}={DoubleValue.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{TextValue}\"",
    };
}

/// <summary>The backend's analytics: events by name with optional typed parameters.</summary>
public interface IBackendAnalytics
{
    /// <summary>Turns collection on or off; while off, events are dropped.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name);

    /// <summary>Logs an event with its parameters in the order given.</summary>
    void LogEvent(string name, params BackendParameter[] parameters);
}

/// <summary>Names the backend analytics predefines for a level start, a level number and a player character.</summary>
public static class BackendAnalyticsNames
{
    public const string EventLevelStart = "level_begin";

    public const string ParameterLevel = "level_index";

    public const string ParameterCharacter = "character";
}
