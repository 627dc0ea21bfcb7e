using System.Numerics;

namespace Game;

/// <summary>Small math helpers of the game's native code.</summary>
public static class MathUtils
{
    /// <summary>Whether <paramref name="num"/> lies in the closed interval between the two bounds, whichever is the smaller.</summary>
    public static bool IsBetween(float num, float rangeA, float rangeB) =>
        num >= MathF.Min(rangeA, rangeB) && num <= MathF.Max(rangeA, rangeB);

    /// <summary><paramref name="v"/> when it is no longer than <paramref name="maxLength"/>, otherwise <paramref name="v"/> scaled to that length.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float lengthSq = v.LengthSquared();
        if (lengthSq <= maxLength * maxLength)
            return v;
        return v / MathF.Sqrt(lengthSq) * maxLength;
    }

    /// <summary>A uniformly random integer from <paramref name="min"/> to <paramref name="max"/>, both included, from the engine's random source.</summary>
    /// <remarks>Main thread only, like <see cref="Aquarium.Engine.Random"/>.</remarks>
    public static int randomInt(int min, int max) => Aquarium.Engine.Random.Range(min, max + 1);

    /// <summary>Cuts <paramref name="arr"/>, in order, into <paramref name="groupCount"/> consecutive groups.</summary>
    /// <remarks>
    /// per = length / groupCount rounded to the nearest integer, a tie going to the even one. Every
    /// group but the last takes per elements (1 when per is below 2) while elements remain; the last
    /// takes the rest. Every group exists, empty or not: with 8 groups, 10 elements split 1, 1, 1, 1,
    /// 1, 1, 1, 3 and 20 elements 2 each for seven groups and 6 for the last.
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="groupCount"/> is below 1.</exception>
    public static List<List<int>> splitIntArray(int[] arr, int groupCount)
    {
        ArgumentNullException.ThrowIfNull(arr);
        if (groupCount < 1)
            throw new ArgumentOutOfRangeException(nameof(groupCount), groupCount,
                $"{nameof(splitIntArray)} needs at least one group; pass a {nameof(groupCount)} of 1 or more.");

        int per = (int)MathF.Round((float)arr.Length / groupCount, MidpointRounding.ToEven);
        var groups = new List<List<int>>(groupCount);
        int next = 0;
        for (int group = 0; group < groupCount; group++)
        {
            int quota = group == groupCount - 1 ? arr.Length - next : per >= 2 ? per : 1;
            var members = new List<int>(Math.Max(0, Math.Min(quota, arr.Length - next)));
            for (int placed = 0; placed < quota && next < arr.Length; placed++)
                members.Add(arr[next++]);
            groups.Add(members);
        }
        return groups;
    }
}
