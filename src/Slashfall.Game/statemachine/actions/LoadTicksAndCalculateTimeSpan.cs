using System.Globalization;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// Reads a moment stored by <see cref="SaveCurrentTimeAsTicks"/> and writes how long ago it was.
/// A key never saved reads as "0", the first moment of year 1, so the span is then very long.
/// </summary>
public sealed class LoadTicksAndCalculateTimeSpan : FsmAction
{
    /// <summary>Stored-settings key to read.</summary>
    public FsmString keyName = new();

    /// <summary>Receives the time elapsed since the stored moment, in seconds.</summary>
    public FsmFloat timeDifferenceInSeconds = new();

    /// <summary>Receives the same span in minutes.</summary>
    public FsmFloat timeDifferenceInMinutes = new();

    public override void OnEnter()
    {
        var services = GameServices.Current;
        var text = services.Settings.GetString(keyName.Value, StoredKeys.TimeStampDefault);
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            Log.Warning("Kayıtlı ayarlarda ticks değeri bulunamadı veya geçersiz.");
            Finish();
            return;
        }

        var span = services.Clock.GetLocalNow().DateTime - new DateTime(ticks);
        timeDifferenceInSeconds.Value = (float)span.TotalSeconds;
        timeDifferenceInMinutes.Value = (float)span.TotalMinutes;
        Finish();
    }
}
