/*
 * Looks up one remote-configuration key as text when the state is entered and finishes within the
 * same call, so it never waits for a service that is not ready yet.
 */
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>Copies a remote-configuration value, as text, into <see cref="storeResult"/>; the default when it cannot be read.</summary>
public sealed class GetRemoteConfigValueAsString : FsmAction
{
    public FsmString Key = new();

    public FsmString DefaultValue = new();

    public FsmString storeResult = new();

    public override void Reset()
    {
        Key = new FsmString();
        DefaultValue = new FsmString();
        storeResult = new FsmString();
    }

    public override void OnEnter()
    {
        storeResult.Value = DefaultValue.Value;
        if (RemoteConfigReading.IsReady(out var config))
        {
            // GetValue is asked only for a key the service lists; a none or unlisted key takes the
            // default.
            storeResult.Value = RemoteConfigReading.CheckKeyValue(config, Key)
                ? config.GetValue(Key.Value).StringValue
                : DefaultValue.Value;
        }

        Finish();
    }
}
