using System.Numerics;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Engine.UI;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// Makes a HUD element a bar that fills <see cref="value"/> / <see cref="max"/> of its parent from
/// the left (a health bar): its anchors span that share of the parent's width. Nothing is filled
/// when <see cref="max"/> is 0 or less; the share is kept within 0..1.
/// </summary>
public sealed class SetUiFill : FsmEveryFrameAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmInt value = new();
    public FsmInt max = new();

    public override void Reset()
    {
        gameObject = FsmOwnerDefault.Owner();
        value = 0;
        max = 1;
    }

    protected override void Act()
    {
        var target = gameObject.Resolve(this);
        if (!target.IsAlive() || target.GetComponent<UiElement>() is not { } element)
        {
            return;
        }

        var share = max.Value > 0 ? Math.Clamp(value.Value / (float)max.Value, 0f, 1f) : 0f;
        element.anchorMin = new Vector2(0f, element.anchorMin.Y);
        element.anchorMax = new Vector2(share, element.anchorMax.Y);
    }
}
