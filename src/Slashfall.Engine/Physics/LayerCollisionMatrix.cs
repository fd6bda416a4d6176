namespace Slashfall.Engine.Physics;

/// <summary>Which pairs of layers collide (and raise trigger events). Every pair does until told otherwise.</summary>
public sealed class LayerCollisionMatrix
{
    // Bit b of _collides[a] set: layers a and b collide. Read by solver filters on worker threads,
    // written only between steps.
    private readonly uint[] _collides = new uint[Layers.Count];

    public LayerCollisionMatrix() => Array.Fill(_collides, uint.MaxValue);

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (ignore)
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return !Collides(layerA, layerB);
    }

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int GetCollisionMask(int layer)
    {
        Check(layer, nameof(layer));
        return unchecked((int)_collides[layer]);
    }

    internal bool Collides(int layerA, int layerB) => (_collides[layerA] & (1u << layerB)) != 0;

    private static void Check(int layer, string name)
    {
        if (layer is < 0 or >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(name, layer, "layer must be 0..31");
        }
    }
}
