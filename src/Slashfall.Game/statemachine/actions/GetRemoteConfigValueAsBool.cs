using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>Copies a remote-configuration value, read as a bool, into <see cref="storeResult"/>; the default when it cannot be read.</summary>
public sealed class GetRemoteConfigValueAsBool : FsmAction
{
    public FsmString Key = new();

    public FsmBool DefaultValue = new();

    public FsmBool storeResult = new();

    public override void Reset()
    {
        Key = new FsmString();
        DefaultValue = new FsmBool();
        storeResult = new FsmBool();
    }

    public override void OnEnter()
    {
        storeResult.Value = DefaultValue.Value;
        if (RemoteConfigReading.IsReady(out var config))
        {
            try
            {
                storeResult.Value = RemoteConfigReading.CheckKeyValue(config, Key)
                    ? config.GetValue(Key.Value).BooleanValue
                    : DefaultValue.Value;
            }
            catch (FormatException)
            {
                // Text with no bool meaning: the default stored above stays.
            }
        }

        Finish();
    }
}
