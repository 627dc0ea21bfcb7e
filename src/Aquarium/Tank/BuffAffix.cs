namespace Game;

/// <summary>One change a buff makes: which value, by how much, and how the amount applies.</summary>
public sealed class BuffAffix
{
    /// <summary>The value of the fish the affix changes.</summary>
    public BuffAffixType type;

    /// <summary>The amount.</summary>
    public float add;

    /// <summary>How the amount applies to the base value.</summary>
    public BuffEnhanceType enhanceType = BuffEnhanceType.Const;

    /// <summary>An affix of no type and no amount.</summary>
    public BuffAffix()
    {
    }

    /// <summary>An affix changing <paramref name="type"/> by <paramref name="add"/> the way <paramref name="enhanceType"/> says.</summary>
    public BuffAffix(BuffAffixType type, float add, BuffEnhanceType enhanceType = BuffEnhanceType.Const)
    {
        this.type = type;
        this.add = add;
        this.enhanceType = enhanceType;
    }
}
