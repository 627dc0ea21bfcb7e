namespace Game;

/// <summary>A value buffs can change: the value without buffs and the value in force.</summary>
[Serializable]
public class BuffValue<T> where T : struct
{
    /// <summary>The value without buffs.</summary>
    public T baseValue;

    /// <summary>The value in force; equal to <see cref="baseValue"/> after construction and after <see cref="rebase"/>.</summary>
    public T currentValue;

    /// <summary>Both values at the type's zero.</summary>
    public BuffValue()
    {
    }

    /// <summary>Both values at <paramref name="value"/>.</summary>
    public BuffValue(T value)
    {
        baseValue = value;
        currentValue = value;
    }

    /// <summary>The value in force.</summary>
    public T getValue() => currentValue;

    /// <summary>Drops every buff's change: the value in force becomes the base value.</summary>
    public void rebase() => currentValue = baseValue;
}
