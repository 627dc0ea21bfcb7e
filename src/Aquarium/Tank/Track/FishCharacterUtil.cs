namespace QXFramework.Game;

/// <summary>Converts between <see cref="FishCharacter"/> flags and the bit numbers scripts use.</summary>
public static class FishCharacterUtil
{
    /// <summary>The bit numbers set in <paramref name="cha"/>, ascending.</summary>
    public static List<int> FishCharacter2LuaEnums(FishCharacter cha)
    {
        var bits = new List<int>();
        uint flags = (uint)cha;
        for (int bit = 0; bit < 32; bit++)
            if ((flags & (1u << bit)) != 0) bits.Add(bit);
        return bits;
    }

    /// <summary>The flag of bit number <paramref name="n"/> (taken modulo 32, as a shift does).</summary>
    public static FishCharacter LuaEnum2FishCharacter(int n) => (FishCharacter)(1 << n);

    /// <summary>The bit numbers of <see cref="FishCharacter.All"/>: 0 to 6.</summary>
    public static List<int> getAllFishCharacterLuaEnums() => FishCharacter2LuaEnums(FishCharacter.All);
}
