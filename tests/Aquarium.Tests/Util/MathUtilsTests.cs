using System.Numerics;
using Game;

namespace Aquarium.Tests.Util;

public class MathUtilsTests
{
    [Theory]
    [InlineData(5f, 10f, 0f, true)]
    [InlineData(5f, 0f, 10f, true)]
    [InlineData(10f, 0f, 10f, true)]
    [InlineData(0f, 10f, 0f, true)]
    [InlineData(10.01f, 0f, 10f, false)]
    [InlineData(-0.01f, 10f, 0f, false)]
    public void IsBetween_EitherBoundOrder_IsClosedInterval(float num, float rangeA, float rangeB, bool expected) =>
        Assert.Equal(expected, MathUtils.IsBetween(num, rangeA, rangeB));

    [Fact]
    public void ClampMagnitude_ShortOrZeroVector_ReturnsItUnchanged()
    {
        Assert.Equal(new Vector3(1f, 2f, 2f), MathUtils.ClampMagnitude(new Vector3(1f, 2f, 2f), 3f));
        Assert.Equal(Vector3.Zero, MathUtils.ClampMagnitude(Vector3.Zero, 0f));
    }

    [Fact]
    public void ClampMagnitude_LongVector_ScalesToMaxLength()
    {
        Vector3 clamped = MathUtils.ClampMagnitude(new Vector3(0f, 6f, 8f), 5f);
        Assert.Equal(0f, clamped.X, 5);
        Assert.Equal(3f, clamped.Y, 5);
        Assert.Equal(4f, clamped.Z, 5);
    }

    [Fact]
    public void RandomInt_OverManyDraws_CoversBothEndsAndNothingElse()
    {
        Aquarium.Engine.Random.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
            seen.Add(MathUtils.randomInt(1, 4));
        Assert.Equal(new HashSet<int> { 1, 2, 3, 4 }, seen);
        Assert.Equal(3, MathUtils.randomInt(3, 3));
    }

    [Theory]
    [InlineData(10, 8, new[] { 1, 1, 1, 1, 1, 1, 1, 3 })]
    [InlineData(20, 8, new[] { 2, 2, 2, 2, 2, 2, 2, 6 })]
    [InlineData(3, 8, new[] { 1, 1, 1, 0, 0, 0, 0, 0 })]
    [InlineData(0, 3, new[] { 0, 0, 0 })]
    [InlineData(7, 1, new[] { 7 })]
    [InlineData(14, 4, new[] { 4, 4, 4, 2 })]
    public void SplitIntArray_Examples_GiveGroupSizesInOrder(int length, int groupCount, int[] expectedSizes)
    {
        int[] numbers = Enumerable.Range(100, length).ToArray();

        List<List<int>> groups = MathUtils.splitIntArray(numbers, groupCount);

        Assert.Equal(expectedSizes, groups.Select(g => g.Count).ToArray());
        Assert.Equal(numbers, groups.SelectMany(g => g).ToArray());
    }

    [Fact]
    public void SplitIntArray_NoGroups_Throws() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.splitIntArray([1, 2], 0));
}
