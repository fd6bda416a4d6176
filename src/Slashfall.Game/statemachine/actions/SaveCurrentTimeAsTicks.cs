using System.Globalization;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Platform;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>Stores the current local date and time, as a tick count in decimal text, under <see cref="keyName"/>.</summary>
public sealed class SaveCurrentTimeAsTicks : FsmAction
{
    /// <summary>Stored-settings key to write.</summary>
    public FsmString keyName = new();

    public override void OnEnter()
    {
        var services = GameServices.Current;
        var ticks = services.Clock.GetLocalNow().DateTime.Ticks;
        services.Settings.SetString(keyName.Value, ticks.ToString(CultureInfo.InvariantCulture));
        Finish();
    }
}
