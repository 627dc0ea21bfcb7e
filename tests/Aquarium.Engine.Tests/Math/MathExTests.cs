using System.Numerics;

namespace Aquarium.Engine.Tests.Math;

public class MathExTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_TurnsForwardTheEngineWay(float x, float y, float z, float fx, float fy, float fz) =>
        AssertNear(new Vector3(fx, fy, fz), MathEx.Rotate(MathEx.Euler(x, y, z), Vector3.UnitZ));

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(80f, 45f, 0f)]
    [InlineData(90f, 30f, 0f)]
    public void ToEuler_OfEuler_GivesTheSameRotation(float x, float y, float z)
    {
        Quaternion rotation = MathEx.Euler(x, y, z);
        Vector3 angles = MathEx.ToEuler(rotation);
        Assert.True(MathEx.Angle(rotation, MathEx.Euler(angles)) < 0.05f, $"angles {angles}");
        Assert.InRange(angles.X, 0f, 360f);
    }

    [Fact]
    public void Euler_ZThenXThenY_IsTheProductOrder()
    {
        Quaternion expected = MathEx.AngleAxis(30, Vector3.UnitY) * MathEx.AngleAxis(20, Vector3.UnitX) * MathEx.AngleAxis(10, Vector3.UnitZ);
        Assert.True(MathEx.Angle(expected, MathEx.Euler(20, 30, 10)) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 2f, -3f)]
    [InlineData(0f, 1f, 0f)]
    public void LookRotation_PointsForwardAlongTheDirection(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        Quaternion rotation = MathEx.LookRotation(direction, Vector3.UnitY);
        AssertNear(Vector3.Normalize(direction), MathEx.Rotate(rotation, Vector3.UnitZ));
        if (MathF.Abs(y) < 0.5f) Assert.True(MathEx.Rotate(rotation, Vector3.UnitY).Y > 0.5f);
    }

    [Fact]
    public void RotateTowards_StepsByAtMostTheGivenDegrees()
    {
        Quaternion from = Quaternion.Identity, to = MathEx.Euler(0, 90, 0);
        Quaternion step = MathEx.RotateTowards(from, to, 30f);
        Assert.Equal(30f, MathEx.Angle(from, step), 2);
        Assert.Equal(0f, MathEx.Angle(to, MathEx.RotateTowards(from, to, 100f)), 2);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_BetweenVectors_InDegrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, MathEx.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Fact]
    public void Slerp_Halfway_IsHalfTheAngle()
    {
        Quaternion half = MathEx.Slerp(Quaternion.Identity, MathEx.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, half), 2);
        Assert.Equal(0f, MathEx.Angle(MathEx.Euler(0, 90, 0), MathEx.Slerp(Quaternion.Identity, MathEx.Euler(0, 90, 0), 5f)), 2);
    }
}
