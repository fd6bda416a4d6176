using Slashfall.Engine.StateMachines.Actions;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.Platform;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>
/// The state machines' own reach into the stored settings: the coins, the reached level, owned
/// skins and the player's settings are kept under keys the machines name. Each action works on
/// entry and finishes, or with <c>everyFrame</c> repeats every frame.
/// </summary>
public abstract class StoredSettingAction : FsmEveryFrameAction
{
    /// <summary>The stored-settings key.</summary>
    public FsmString key = new();

    protected static Engine.Storage.IStoredSettings Settings => GameServices.Current.Settings;
}

/// <summary>Reads an integer; <see cref="defaultValue"/> when the key is absent or holds another type.</summary>
public sealed class GetStoredInt : StoredSettingAction
{
    public FsmInt defaultValue = new();
    public FsmInt storeResult = new();

    protected override void Act() => storeResult.Value = Settings.GetInt(key.Value, defaultValue.Value);
}

/// <summary>Stores an integer, replacing any value under the key.</summary>
public sealed class SetStoredInt : StoredSettingAction
{
    public FsmInt value = new();

    protected override void Act() => Settings.SetInt(key.Value, value.Value);
}

/// <summary>Reads a float; <see cref="defaultValue"/> when the key is absent or holds another type.</summary>
public sealed class GetStoredFloat : StoredSettingAction
{
    public FsmFloat defaultValue = new();
    public FsmFloat storeResult = new();

    protected override void Act() => storeResult.Value = Settings.GetFloat(key.Value, defaultValue.Value);
}

/// <summary>Stores a float, replacing any value under the key.</summary>
public sealed class SetStoredFloat : StoredSettingAction
{
    public FsmFloat value = new();

    protected override void Act() => Settings.SetFloat(key.Value, value.Value);
}

/// <summary>Reads a text; <see cref="defaultValue"/> when the key is absent or holds another type.</summary>
public sealed class GetStoredString : StoredSettingAction
{
    public FsmString defaultValue = new();
    public FsmString storeResult = new();

    protected override void Act() => storeResult.Value = Settings.GetString(key.Value, defaultValue.Value);
}

/// <summary>Stores a text, replacing any value under the key.</summary>
public sealed class SetStoredString : StoredSettingAction
{
    public FsmString value = new();

    protected override void Act() => Settings.SetString(key.Value, value.Value);
}

/// <summary>Whether the key holds a value of any type: the answer in <see cref="storeResult"/> and as one of two events.</summary>
public sealed class HasStoredKey : StoredSettingAction
{
    public FsmBool storeResult = new();
    public FsmEvent? trueEvent;
    public FsmEvent? falseEvent;

    protected override void Act()
    {
        var has = Settings.HasKey(key.Value);
        storeResult.Value = has;
        SendEvent(has ? trueEvent : falseEvent);
    }
}

/// <summary>Removes the key and its value; nothing happens when it is absent.</summary>
public sealed class DeleteStoredKey : StoredSettingAction
{
    protected override void Act() => Settings.DeleteKey(key.Value);
}
