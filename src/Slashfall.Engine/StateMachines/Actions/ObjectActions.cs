using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Activates or deactivates an object; with <see cref="resetOnExit"/> the opposite is set when the state is left.</summary>
public sealed class ActivateGameObject : FsmAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmBool activate = new();
    public bool resetOnExit;

    private GameObject? _changed;

    public override void Reset()
    {
        gameObject = FsmOwnerDefault.Owner();
        activate = true;
        resetOnExit = false;
    }

    public override void OnEnter()
    {
        _changed = gameObject.Resolve(this);
        if (_changed.IsAlive())
        {
            _changed.SetActive(activate.Value);
        }

        Finish();
    }

    public override void OnExit()
    {
        if (resetOnExit && _changed.IsAlive())
        {
            _changed.SetActive(!activate.Value);
        }
    }
}

/// <summary>
/// Creates a copy of a template object (any object of the scene, often an inactive one kept for
/// copying). Placed at <see cref="spawnPoint"/> moved by <see cref="position"/>, or at
/// <see cref="position"/>, or where the template is; turned by <see cref="rotation"/> (Euler degrees)
/// or like the spawn point or the template.
/// </summary>
public sealed class CreateObject : FsmAction
{
    public FsmGameObject gameObject = new();
    public FsmGameObject spawnPoint = new();
    public FsmVector3 position = new();
    public FsmVector3 rotation = new();
    public FsmGameObject storeObject = new();

    public override void Reset()
    {
        gameObject = new FsmGameObject();
        spawnPoint = new FsmGameObject { source = FsmValueSource.None };
        position = new FsmVector3 { source = FsmValueSource.None };
        rotation = new FsmVector3 { source = FsmValueSource.None };
        storeObject = new FsmGameObject { source = FsmValueSource.None };
    }

    public override void OnEnter()
    {
        var template = gameObject.Value;
        if (template.IsAlive())
        {
            var spawn = spawnPoint.IsNone ? null : spawnPoint.Value;
            var at = spawn.IsAlive() ? spawn.Transform.Position : template.Transform.Position;
            var turn = spawn.IsAlive() ? spawn.Transform.Rotation : template.Transform.Rotation;
            if (!position.IsNone)
            {
                at = spawn.IsAlive() ? at + position.Value : position.Value;
            }

            if (!rotation.IsNone)
            {
                turn = MathUtil.FromEulerDegrees(rotation.Value);
            }

            var copy = Scene.Instantiate(template, at, turn);
            if (!copy.ActiveSelf)
            {
                copy.SetActive(true);
            }

            if (!storeObject.IsNone)
            {
                storeObject.Value = copy;
            }
        }

        Finish();
    }
}

/// <summary>Destroys an object at the end of the frame, or after <see cref="delay"/> game seconds.</summary>
public sealed class DestroyObject : FsmAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmFloat delay = new();

    public override void Reset()
    {
        gameObject = FsmOwnerDefault.Owner();
        delay = 0f;
    }

    public override void OnEnter()
    {
        var target = gameObject.Resolve(this);
        if (target.IsAlive())
        {
            Scene.Destroy(target, delay.Value);
        }

        Finish();
    }
}

/// <summary>Reads an object's position (world or local).</summary>
public sealed class GetPosition : FsmEveryFrameAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmVector3 vector = new();
    public bool local;

    protected override void Act()
    {
        var target = gameObject.Resolve(this);
        if (target.IsAlive())
        {
            vector.Value = local ? target.Transform.LocalPosition : target.Transform.Position;
        }
    }
}

/// <summary>Moves an object to a position (world or local).</summary>
public sealed class SetPosition : FsmEveryFrameAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmVector3 vector = new();
    public bool local;

    protected override void Act()
    {
        var target = gameObject.Resolve(this);
        if (!target.IsAlive())
        {
            return;
        }

        if (local)
        {
            target.Transform.LocalPosition = vector.Value;
        }
        else
        {
            target.Transform.Position = vector.Value;
        }
    }
}

/// <summary>What <see cref="Vector3Operation"/> computes from its two vectors.</summary>
public enum Vector3Operator
{
    Add,
    Subtract,

    /// <summary>The first vector times <see cref="Vector3Operation.scale"/>.</summary>
    Scale,

    /// <summary>The first vector made unit length (zero stays zero).</summary>
    Normalize,

    /// <summary>The direction from the first vector to the second, unit length (zero when they meet).</summary>
    DirectionTo,

    /// <summary>The first vector, unless it is zero: then the result keeps what it held (a stroke's last direction while the pointer rests).</summary>
    NonZeroOrKeep,
}

/// <summary>Vector arithmetic into a variable: sums, differences, scaling, directions.</summary>
public sealed class Vector3Operation : FsmEveryFrameAction
{
    public FsmVector3 vector1 = new();
    public FsmVector3 vector2 = new();
    public Vector3Operator operation;
    public FsmFloat scale = new();
    public FsmVector3 storeResult = new();

    public override void Reset() => scale = 1f;

    protected override void Act()
    {
        var a = vector1.Value;
        var b = vector2.Value;
        storeResult.Value = operation switch
        {
            Vector3Operator.Add => a + b,
            Vector3Operator.Subtract => a - b,
            Vector3Operator.Scale => a * scale.Value,
            Vector3Operator.Normalize => MathUtil.NormalizeOrZero(a),
            Vector3Operator.DirectionTo => MathUtil.NormalizeOrZero(b - a),
            Vector3Operator.NonZeroOrKeep => a == Vector3.Zero ? storeResult.Value : a,
            _ => Vector3.Zero,
        };
    }
}
