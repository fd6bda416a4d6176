namespace Slashfall.Game.Platform;

/// <summary>
/// A custom-event record of the secondary analytics service: its category ("custom" for every event
/// the game sends), the event name as <c>EventType</c>, and the parameters as "key=value;" pairs in <c>Value</c>.
/// </summary>
public sealed record SecondaryEventRecord(string Category, string EventType, string Value);

/// <summary>The secondary analytics service. It accepts custom events only once it has started.</summary>
public interface ISecondaryAnalytics
{
    bool IsStarted { get; }

    /// <summary>Starts the service; it reads its own settings. A second call does nothing.</summary>
    void Start();

    /// <summary>Records a custom event; before <see cref="Start"/> the record is dropped without a word.</summary>
    void TrackCustomEvent(SecondaryEventRecord record);
}
