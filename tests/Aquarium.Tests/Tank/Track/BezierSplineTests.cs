using System.Numerics;
using QXFramework.Game.track;
using Xunit;

namespace Aquarium.Tests.Tank.Track;

public class BezierSplineTests
{
    private const float Tolerance = 1e-5f;

    [Fact]
    public void ComputeSmoothControlPoints_TwoKnots_UsesTheFixedThirdFactors()
    {
        Vector4[] knots = [new(1, 2, 3, 0), new(4, 8, -3, 90)];
        var ctrl1 = new Vector4[2];
        var ctrl2 = new Vector4[2];

        BezierSpline.ComputeSmoothControlPoints(knots, ctrl1, ctrl2);

        AssertNear(knots[0] + 0.33333f * (knots[1] - knots[0]), ctrl1[0]);
        AssertNear(knots[0] + 0.66666f * (knots[1] - knots[0]), ctrl2[0]);
        Assert.Equal(Vector4.Zero, ctrl1[1]);
        Assert.Equal(Vector4.Zero, ctrl2[1]);
    }

    [Fact]
    public void ComputeSmoothControlPoints_EvenlySpacedLine_PutsInnerPointsAtThirds()
    {
        var direction = new Vector4(1, -2, 0.5f, 10);
        var knots = new Vector4[6];
        for (int i = 0; i < knots.Length; i++) knots[i] = new Vector4(3, 1, 0, 5) + i * direction;
        var ctrl1 = new Vector4[6];
        var ctrl2 = new Vector4[6];

        BezierSpline.ComputeSmoothControlPoints(knots, ctrl1, ctrl2);

        for (int i = 0; i < knots.Length - 1; i++)
        {
            AssertNear(knots[i] + direction / 3f, ctrl1[i]);
            AssertNear(knots[i] + 2f * direction / 3f, ctrl2[i]);
        }
    }

    [Fact]
    public void ComputeSmoothControlPoints_ThreeKnotArch_MatchesHandSolvedSystem()
    {
        // Knots 0, 1, 0: rows 2·P1[0] + P1[1] = 2 and 2·P1[0] + 7·P1[1] = 8 give P1 = (0.5, 1),
        // then P2[0] = 2·1 − 1 = 1 and P2[1] = (0 + 1) / 2 = 0.5.
        Vector4[] knots = [Vector4.Zero, Vector4.One, Vector4.Zero];
        var ctrl1 = new Vector4[3];
        var ctrl2 = new Vector4[3];

        BezierSpline.ComputeSmoothControlPoints(knots, ctrl1, ctrl2);

        AssertNear(new Vector4(0.5f), ctrl1[0]);
        AssertNear(Vector4.One, ctrl1[1]);
        AssertNear(Vector4.One, ctrl2[0]);
        AssertNear(new Vector4(0.5f), ctrl2[1]);
    }

    [Fact]
    public void ComputeSmoothControlPoints_IrregularKnots_FirstAndSecondDerivativesMatchAtInnerKnots()
    {
        Vector4[] knots = [new(0, 0, 0, 0), new(2, 5, 1, 30), new(7, -1, 3, -20), new(8, 4, -6, 45), new(12, 0, 0, 10)];
        var ctrl1 = new Vector4[5];
        var ctrl2 = new Vector4[5];

        BezierSpline.ComputeSmoothControlPoints(knots, ctrl1, ctrl2);

        for (int i = 1; i < knots.Length - 1; i++)
        {
            // Segment i−1 ends at knot i where segment i starts: B'(1) = 3(K − P2), B'(0) = 3(P1 − K),
            // B''(1) = 6(P1 − 2·P2 + K) of the earlier one, B''(0) = 6(K − 2·P1 + P2) of the later one.
            AssertNear(3f * (knots[i] - ctrl2[i - 1]), 3f * (ctrl1[i] - knots[i]), 1e-3f);
            AssertNear(6f * (ctrl1[i - 1] - 2f * ctrl2[i - 1] + knots[i]), 6f * (knots[i] - 2f * ctrl1[i] + ctrl2[i]), 1e-3f);
        }
    }

    [Fact]
    public void ComputeSmoothControlPointsLooped_TwoKnots_TakesTheMiddleOfThePaddedChain()
    {
        // Padded chain 1, 0, 1, 0 solved by hand: P1 = (4/9, 1/9, 10/9), P2 = (−1/9, 8/9, 5/9);
        // entries 1 and 2 belong to the segments 0 → 1 and 1 → 0.
        Vector4[] knots = [Vector4.Zero, Vector4.One];
        var ctrl1 = new Vector4[2];
        var ctrl2 = new Vector4[2];

        BezierSpline.ComputeSmoothControlPointsLooped(knots, ctrl1, ctrl2);

        AssertNear(new Vector4(1f / 9f), ctrl1[0]);
        AssertNear(new Vector4(8f / 9f), ctrl2[0]);
        AssertNear(new Vector4(10f / 9f), ctrl1[1]);
        AssertNear(new Vector4(5f / 9f), ctrl2[1]);
    }

    [Fact]
    public void ComputeSmoothControlPointsLooped_Square_SmoothAtEveryKnotAndNearlySoAtTheClosingOne()
    {
        Vector4[] knots = [new(0, 0, 0, 0), new(10, 0, 0, 0), new(10, 0, 10, 0), new(0, 0, 10, 0)];
        var ctrl1 = new Vector4[4];
        var ctrl2 = new Vector4[4];

        BezierSpline.ComputeSmoothControlPointsLooped(knots, ctrl1, ctrl2);

        for (int i = 1; i < knots.Length; i++)
            AssertNear(3f * (knots[i] - ctrl2[i - 1]), 3f * (ctrl1[i] - knots[i]), 1e-3f);
        // Knot 0 joins the two ends of the padded chain's middle, so the directions only nearly agree there.
        Vector4 arriving = knots[0] - ctrl2[3];
        Vector4 leaving = ctrl1[0] - knots[0];
        float cosine = Vector4.Dot(arriving, leaving) / (arriving.Length() * leaving.Length());
        Assert.True(cosine > MathF.Cos(5f * MathF.PI / 180f), $"directions {arriving} and {leaving}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 90f)]
    public void Bezier1_StraightRamp_InterpolatesAndClamps(float t, float expected)
    {
        Assert.Equal(expected, BezierSpline.Bezier1(t, 0f, 30f, 60f, 90f), 4);
    }

    [Fact]
    public void BezierTangent3_MatchesFiniteDifference()
    {
        Vector3 p0 = new(0, 0, 0), p1 = new(1, 3, 0), p2 = new(4, -2, 1), p3 = new(5, 0, 2);
        const float t = 0.3f, h = 1e-3f;
        Vector3 difference = (BezierSpline.Bezier3(t + h, p0, p1, p2, p3) - BezierSpline.Bezier3(t - h, p0, p1, p2, p3)) / (2f * h);

        Vector3 tangent = BezierSpline.BezierTangent3(t, p0, p1, p2, p3);

        Assert.True(Vector3.Distance(difference, tangent) < 1e-2f, $"{tangent} vs {difference}");
    }

    private static void AssertNear(Vector4 expected, Vector4 actual, float tolerance = Tolerance) =>
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
