using System.Diagnostics.CodeAnalysis;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Platform;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>What the remote-configuration readers share: the ready test and the key check.</summary>
internal static class RemoteConfigReading
{
    /// <summary>The service exists and holds at least one value, defaults included.</summary>
    public static bool IsReady([NotNullWhen(true)] out IRemoteConfig? config)
    {
        config = GameServices.Current.RemoteConfig;
        return config is not null && config.ValueCount > 0;
    }

    /// <summary>False when <paramref name="key"/> is none; otherwise whether the service lists exactly that key.</summary>
    public static bool CheckKeyValue(IRemoteConfig config, FsmString key)
    {
        if (key.IsNone)
        {
            return false;
        }

        foreach (var listed in config.Keys)
        {
            if (string.Equals(listed, key.Value, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
