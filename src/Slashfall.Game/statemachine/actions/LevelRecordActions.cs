using System.Reflection;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.GameData;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>Shared part of the actions that work on the level records of a <see cref="LevelManager"/>.</summary>
public abstract class LevelRecordAction : FsmAction
{
    /// <summary>The object carrying the <see cref="LevelManager"/>.</summary>
    public FsmOwnerDefault levelManager = new();

    /// <summary>Sent when the manager or the record is missing.</summary>
    public FsmEvent? failEvent;

    public override void Reset()
    {
        levelManager = FsmOwnerDefault.Owner();
        failEvent = null;
    }

    protected LevelManager? FindManager()
    {
        var owner = levelManager.Resolve(this);
        var manager = owner.IsAlive() ? owner.GetComponent<LevelManager>() : null;
        if (manager is null)
        {
            Log.Warning($"state machine {Machine.DisplayName}: {GetType().Name}: no LevelManager on {owner?.Name ?? "a missing object"}", Machine);
        }

        return manager;
    }

    /// <summary>The record at <paramref name="index"/>, or null (warned) when there is none.</summary>
    protected LevelScriptable? FindRecord(int index)
    {
        var manager = FindManager();
        if (manager is null)
        {
            return null;
        }

        var list = manager.levelList;
        if ((uint)index >= (uint)list.Length)
        {
            Log.Warning($"state machine {Machine.DisplayName}: {GetType().Name}: no level record at index {index}; there are {list.Length}", Machine);
            return null;
        }

        return list[index];
    }

    protected void Fail()
    {
        SendEvent(failEvent);
        Finish();
    }
}

/// <summary>Stores how many level records the manager holds.</summary>
public sealed class GetLevelRecordCount : LevelRecordAction
{
    public FsmInt storeResult = new();

    public override void OnEnter()
    {
        var manager = FindManager();
        storeResult.Value = manager?.levelList.Length ?? 0;
        Finish();
    }
}

/// <summary>
/// Reads one field of the level record at <see cref="index"/> (in <see cref="LevelManager.levelList"/>)
/// into a variable. A template field read into a text variable gives the template's name.
/// </summary>
public sealed class GetLevelRecordField : LevelRecordAction
{
    public FsmInt index = new();

    /// <summary>The record field, as the record names it ("levelName", "levelTutorial", ...).</summary>
    public string field = "";

    public FsmVar storeValue = new();

    [SceneField]
    private FieldInfo? _field;

    public override void OnLoad(FsmLoadContext context)
    {
        _field = typeof(LevelScriptable).GetField(field, BindingFlags.Public | BindingFlags.Instance);
        if (_field is null)
        {
            var known = string.Join(", ", typeof(LevelScriptable).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name));
            context.Fail(nameof(field), $"a level record has no field \"{field}\"; it has {known}");
        }
    }

    public override void OnEnter()
    {
        var record = FindRecord(index.Value);
        if (record is null)
        {
            Fail();
            return;
        }

        var value = _field!.GetValue(record);
        storeValue.BoxedValue = storeValue.Type == VariableType.String ? value?.ToString() ?? "" : value;
        Finish();
    }
}

/// <summary>
/// Builds the <c>levelTemplate</c> of the record at <see cref="index"/> into the scene, under
/// <see cref="parent"/> (none: at the top), after clearing the level built before.
/// </summary>
public sealed class BuildLevel : LevelRecordAction
{
    public FsmInt index = new();
    public FsmGameObject parent = new();
    public FsmGameObject storeObject = new();

    public override void Reset()
    {
        base.Reset();
        parent = new FsmGameObject { source = FsmValueSource.None };
        storeObject = new FsmGameObject { source = FsmValueSource.None };
    }

    public override void OnEnter()
    {
        var record = FindRecord(index.Value);
        if (record is null)
        {
            Fail();
            return;
        }

        var under = parent.IsNone ? null : parent.Value;
        var built = LevelStage.Of(Scene).Build(record, under.IsAlive() ? under.Transform : null);
        if (!storeObject.IsNone)
        {
            storeObject.Value = built;
        }

        if (built is null)
        {
            Fail();
            return;
        }

        Finish();
    }
}

/// <summary>Clears the built level and everything it left at the top of the scene, at the end of this frame.</summary>
public sealed class ClearLevel : FsmAction
{
    public override void OnEnter()
    {
        LevelStage.Of(Scene).Clear();
        Finish();
    }
}

/// <summary>Finds the index of the level record named <see cref="levelName"/>; sends <see cref="LevelRecordAction.failEvent"/> (with a warning) when no record has that name.</summary>
public sealed class FindLevelRecord : LevelRecordAction
{
    public FsmString levelName = new();
    public FsmInt storeIndex = new();

    public override void OnEnter()
    {
        var manager = FindManager();
        var list = manager?.levelList ?? [];
        for (var i = 0; i < list.Length; i++)
        {
            if (string.Equals(list[i].levelName, levelName.Value, StringComparison.Ordinal))
            {
                storeIndex.Value = i;
                Finish();
                return;
            }
        }

        Log.Warning($"state machine {Machine.DisplayName}: no level record is named \"{levelName.Value}\"; playing the levels in record order", Machine);
        Fail();
    }
}

/// <summary>
/// Builds the generated level of <see cref="levelNumber"/> from the scene's <see cref="LevelKit"/>
/// (after clearing the level built before), the same level for the same number every time.
/// </summary>
public sealed class BuildGeneratedLevel : FsmAction
{
    /// <summary>The object carrying the <see cref="LevelKit"/>.</summary>
    public FsmOwnerDefault levelKit = new();

    public FsmInt levelNumber = new();
    public FsmGameObject storeObject = new();
    public FsmEvent? failEvent;

    public override void Reset()
    {
        levelKit = FsmOwnerDefault.Owner();
        storeObject = new FsmGameObject { source = FsmValueSource.None };
    }

    public override void OnEnter()
    {
        var owner = levelKit.Resolve(this);
        var kit = owner.IsAlive() ? owner.GetComponent<LevelKit>() : null;
        if (kit is null)
        {
            Log.Warning($"state machine {Machine.DisplayName}: BuildGeneratedLevel: no LevelKit on {owner?.Name ?? "a missing object"}", Machine);
            SendEvent(failEvent);
            Finish();
            return;
        }

        var number = levelNumber.Value;
        var built = LevelStage.Of(Scene).Build(() => kit.Generate(number), $"generated level {number}");
        if (!storeObject.IsNone)
        {
            storeObject.Value = built;
        }

        Finish();
    }
}
