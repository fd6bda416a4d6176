using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>The two ways the physics-query actions name the layers they test.</summary>
internal static class LayerMasks
{
    /// <summary>The layer-mask value that means "everything except layer 2", the layer default queries skip.</summary>
    public const int AllButIgnoreRaycast = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// A list of layer numbers: bit n for each listed n, inverted with <paramref name="invert"/>; a
    /// mask that comes out empty tests every layer but layer 2 (so an empty list does too, and an
    /// empty inverted list tests every layer).
    /// </summary>
    public static int FromList(FsmInt[] layers, bool invert)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if (layer is not null && !layer.IsNone)
            {
                mask |= 1 << layer.Value;
            }
        }

        if (invert)
        {
            mask = ~mask;
        }

        return mask == 0 ? AllButIgnoreRaycast : mask;
    }

    /// <summary>One layer number, by way of its name: a named layer gives its own bit, an unnamed one an empty mask (finds nothing).</summary>
    public static int FromSingleLayer(int layer) => Layers.GetMask(Layers.LayerToName(layer));
}
