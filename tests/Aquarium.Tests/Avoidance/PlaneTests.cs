using System.Numerics;
using QXROV;
using Plane = QXROV.Plane;

namespace Aquarium.Tests.Avoidance;

public class PlaneTests
{
    [Fact]
    public void GetDumpInfo_PointAndNormal_WritesThreeDecimalsEach()
    {
        var plane = new Plane { point = new Vector3(1f, 2f, 3f), normal = new Vector3(0f, 1f, 0f) };

        Assert.Equal("<p=(1.000, 2.000, 3.000) ,n=(0.000, 1.000, 0.000)>", plane.getDumpInfo());
    }

    [Fact]
    public void Constructor_InfinitePlane_TakesNormalAndPointNearestOrigin()
    {
        var plane = new Plane(new InfinitePlane(new Vector3(0f, 1f, 0f), 2f));

        Assert.Equal(new Vector3(0f, -2f, 0f), plane.point);
        Assert.Equal(new Vector3(0f, 1f, 0f), plane.normal);
    }

    [Fact]
    public void Constructor_ThreePoints_GivesUnitNormalAndPointNearestOrigin()
    {
        var plane = new Plane(new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, 1f), new Vector3(1f, 3f, 0f));

        Assert.Equal(new Vector3(0f, 1f, 0f), plane.normal);
        Assert.Equal(new Vector3(0f, 3f, 0f), plane.point);
    }
}
