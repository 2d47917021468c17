namespace Engine.Physics;

/// <summary>A set of the 32 physics layers, one bit per layer; used by casts to choose what they see.</summary>
public readonly record struct LayerMask(uint Bits)
{
    /// <summary>Every layer.</summary>
    public static LayerMask All => new(uint.MaxValue);

    /// <summary>No layer.</summary>
    public static LayerMask None => new(0u);

    /// <summary>The mask of the given layers; a layer outside 0..31 is logged and skipped.</summary>
    public static LayerMask Of(params int[] layers)
    {
        uint bits = 0;
        foreach (var layer in layers)
        {
            if (!LayerMatrix.IsValidLayer(layer))
            {
                Log.Error($"LayerMask: layer {layer} is outside 0..{LayerMatrix.LayerCount - 1}");
                continue;
            }
            bits |= 1u << layer;
        }
        return new LayerMask(bits);
    }

    /// <summary>Whether the layer is in the mask; false for a layer outside 0..31.</summary>
    public bool Contains(int layer) => LayerMatrix.IsValidLayer(layer) && (Bits & (1u << layer)) != 0;
}
