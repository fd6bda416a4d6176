using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Backend;

/// <summary>
/// The backend analytics: every event goes to the outbox as service "backend", its parameters as a
/// JSON object in their order (integers and doubles as numbers, texts as strings). Collection is on
/// from the start, as with the usual backends; while switched off, events are dropped.
/// </summary>
public sealed class LocalBackendAnalytics(Outbox outbox) : IBackendAnalytics
{
    public const string ServiceName = "backend";

    public bool CollectionEnabled { get; private set; } = true;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (CollectionEnabled != enabled)
        {
            Log.Info($"backend analytics: collection {(enabled ? "on" : "off")}");
        }

        CollectionEnabled = enabled;
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params BackendParameter[] parameters)
    {
        if (!CollectionEnabled)
        {
            return;
        }

        using var json = new ParametersJson();
        foreach (var parameter in parameters ?? [])
        {
            _ = parameter.Kind switch
            {
                BackendParameterKind.Integer => json.Integer(parameter.Name, parameter.IntegerValue),
                BackendParameterKind.Double => json.Number(parameter.Name, parameter.DoubleValue),
                _ => json.Text(parameter.Name, parameter.TextValue),
            };
        }

        outbox.Add(ServiceName, name, json.Finish());
    }
}
