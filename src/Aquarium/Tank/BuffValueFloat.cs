namespace Game;

/// <summary>A float value buffs can change, as fish templates store it.</summary>
[Serializable]
public sealed class BuffValueFloat : BuffValue<float>
{
    /// <summary>Both values at zero.</summary>
    public BuffValueFloat()
    {
    }

    /// <summary>Both values at <paramref name="value"/>.</summary>
    public BuffValueFloat(float value) : base(value)
    {
    }
}
