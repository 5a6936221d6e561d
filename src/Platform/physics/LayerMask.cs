namespace Duskport.Platform.Physics;

/// <summary>Bit masks of physics layers (bit n stands for layer n) for queries.</summary>
public static class LayerMask
{
    public const int Everything = ~0;

    public const int Nothing = 0;

    /// <summary>The mask with the bits of the given layers set.</summary>
    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        for (int i = 0; i < layers.Length; i++)
        {
            mask |= Of(layers[i]);
        }

        return mask;
    }

    /// <summary>The mask of one layer; 0 for a number outside 0 to 31.</summary>
    public static int Of(int layer) => layer is >= 0 and <= 31 ? 1 << layer : 0;

    public static bool Contains(int mask, int layer) => (mask & Of(layer)) != 0;

    /// <summary>Every layer but the given ones.</summary>
    public static int AllExcept(params int[] layers) => ~GetMask(layers);
}
