using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Secondary;

/// <summary>
/// The secondary analytics service: once started, each custom-event record goes to the outbox as
/// service "secondary" with its category, "eventType" and "value". Records before the start are
/// dropped without a word, as that service does.
/// </summary>
public sealed class LocalSecondaryAnalytics(Outbox outbox, string appToken) : ISecondaryAnalytics
{
    public const string ServiceName = "secondary";

    public bool IsStarted { get; private set; }

    public void Start()
    {
        if (IsStarted)
        {
            return;
        }

        if (string.IsNullOrWhiteSpace(appToken))
        {
            Log.Error("secondary analytics: not started, no app token set");
            return;
        }

        IsStarted = true;
        Log.Info("secondary analytics: started");
    }

    public void TrackCustomEvent(SecondaryEventRecord record)
    {
        if (!IsStarted)
        {
            return;
        }

        using var json = new ParametersJson();
        outbox.Add(ServiceName, record.EventType, json.Text("category", record.Category).Text("eventType", record.EventType).Text("value", record.Value).Finish());
    }
}
