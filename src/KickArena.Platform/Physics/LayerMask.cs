namespace KickArena.Platform.Physics;

/// <summary>
/// Layer masks are plain 32-bit masks: bit n stands for layer n. Queries take a mask and look
/// only at colliders whose object's layer bit is set in it.
/// </summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>No layer.</summary>
    public const int Nothing = 0;

    /// <summary>The layer of objects that queries skip unless asked for explicitly.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>
    /// The layers queries look at when the caller names none: every layer but
    /// <see cref="IgnoreRaycastLayer"/>, as in the mainstream engines.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The mask of one layer (0 to 31).</summary>
    public static int Of(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        }

        return 1 << layer;
    }

    /// <summary>The mask of several layers.</summary>
    public static int Of(int layer, params int[] more)
    {
        ArgumentNullException.ThrowIfNull(more);
        var mask = Of(layer);
        foreach (var l in more)
        {
            mask |= Of(l);
        }

        return mask;
    }

    /// <summary>True when the mask holds the layer.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;
}
