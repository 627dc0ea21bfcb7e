namespace Aquarium.Engine;

/// <summary>A set of layers as a bit mask, and the table of layer names.</summary>
/// <remarks>Layer 0 is "Default" and layer 5 is "UI"; the game names the others with <see cref="SetLayerName"/>.</remarks>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] s_names = CreateDefaultNames();

    private int _mask;

    /// <summary>The mask's bits, bit n for layer n.</summary>
    public int value
    {
        readonly get => _mask;
        set => _mask = value;
    }

    /// <summary>The mask as its bits.</summary>
    public static implicit operator int(LayerMask mask) => mask._mask;

    /// <summary>A mask from its bits.</summary>
    public static implicit operator LayerMask(int bits) => new() { _mask = bits };

    /// <summary>The layer named <paramref name="layerName"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        for (int layer = 0; layer < s_names.Length; layer++)
        {
            if (s_names[layer].Length > 0 && s_names[layer] == layerName) return layer;
        }
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>, or "" when it has none or is out of range.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? s_names[layer] : "";

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string layerName in layerNames)
        {
            int layer = NameToLayer(layerName);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names <paramref name="layer"/> (0 to 31); an empty name clears it.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        s_names[layer] = layerName ?? "";
    }

    /// <summary>True when <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => (uint)layer < 32 && (_mask & (1 << layer)) != 0;

    private static string[] CreateDefaultNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[5] = "UI";
        return names;
    }

    /// <inheritdoc/>
    public readonly bool Equals(LayerMask other) => _mask == other._mask;
    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    /// <inheritdoc/>
    public override readonly int GetHashCode() => _mask;
    /// <summary>Equal bits.</summary>
    public static bool operator ==(LayerMask left, LayerMask right) => left._mask == right._mask;
    /// <summary>Different bits.</summary>
    public static bool operator !=(LayerMask left, LayerMask right) => left._mask != right._mask;
}
