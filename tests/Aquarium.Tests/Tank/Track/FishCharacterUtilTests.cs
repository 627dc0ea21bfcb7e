using QXFramework.Game;
using QXFramework.Game.track;
using Xunit;

namespace Aquarium.Tests.Tank.Track;

public class FishCharacterUtilTests
{
    [Theory]
    [InlineData(FishCharacter.Default, new[] { 0 })]
    [InlineData(FishCharacter.Lively | FishCharacter.Slow, new[] { 3, 6 })]
    [InlineData((FishCharacter)0, new int[0])]
    [InlineData(unchecked((FishCharacter)0x80000002), new[] { 1, 31 })]
    public void FishCharacter2LuaEnums_Flags_AreAscendingBitNumbers(FishCharacter cha, int[] expected)
    {
        Assert.Equal(expected, FishCharacterUtil.FishCharacter2LuaEnums(cha));
    }

    [Theory]
    [InlineData(0, FishCharacter.Default)]
    [InlineData(6, FishCharacter.Slow)]
    [InlineData(33, FishCharacter.DefaultLong)]
    public void LuaEnum2FishCharacter_BitNumber_IsFlagShiftedModulo32(int n, FishCharacter expected)
    {
        Assert.Equal(expected, FishCharacterUtil.LuaEnum2FishCharacter(n));
    }

    [Fact]
    public void getAllFishCharacterLuaEnums_IsZeroToSix()
    {
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], FishCharacterUtil.getAllFishCharacterLuaEnums());
    }

    [Fact]
    public void WayPointExt_ChoiceLists_FollowDeclarationOrder()
    {
        Assert.Equal(["None", "Happy", "Ext_1", "Ext_2"], WayPointExt.AnimTypes);
        Assert.Equal(["none", "smile", "sad", "light", "warn", "warn_blue", "warn_red", "heart", "pop_heart", "food"], WayPointExt.EmojiTypes);
    }
}
