using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private readonly EngineLoop _loop = new();

    public CameraTests() => Screen.SetSize(800, 600);

    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        Camera camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(position, rotation);
        return camera;
    }

    [Fact]
    public void WorldToScreenPoint_PointAheadOnTheAxis_IsTheScreenCentreAtItsDistance()
    {
        Camera camera = MakeCamera(new Vector3(1, 2, 3), Quaternion.Identity);

        Vector3 screen = camera.WorldToScreenPoint(new Vector3(1, 2, 13));

        Assert.Equal(400, screen.X, 3);
        Assert.Equal(300, screen.Y, 3);
        Assert.Equal(10, screen.Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_PointsRightAndAbove_LandRightAndAboveTheCentre()
    {
        Camera camera = MakeCamera(Vector3.Zero, Quaternion.Identity);

        Vector3 screen = camera.WorldToScreenPoint(new Vector3(1, 1, 5));

        Assert.True(screen.X > 400 && screen.Y > 300, $"got {screen}");
    }

    [Theory]
    [InlineData(false, 400, 300)]
    [InlineData(false, 10, 590)]
    [InlineData(true, 700, 50)]
    public void ScreenToWorldPoint_OfWorldToScreenPoint_GivesThePointBack(bool orthographic, float x, float y)
    {
        Camera camera = MakeCamera(new Vector3(0, 1, -4), MathEx.Euler(10, 20, 0));
        camera.orthographic = orthographic;
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(x, y, 7));

        Vector3 back = camera.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(7, back.Z, 2);
    }

    [Fact]
    public void ScreenPointToRay_ThroughTheCentre_StartsAtTheCameraAndPointsForward()
    {
        Camera camera = MakeCamera(new Vector3(0, 5, 0), MathEx.Euler(90, 0, 0));

        Ray ray = camera.ScreenPointToRay(new Vector3(400, 300, 0));

        Assert.Equal(new Vector3(0, 5, 0), ray.origin);
        Assert.Equal(0, Vector3.Distance(ray.direction, -Vector3.UnitY), 3);
    }

    [Fact]
    public void ProjectionMatrix_WhenSet_IsKeptUntilReset()
    {
        Camera camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Matrix4x4 custom = Matrix4x4.CreateScale(2);

        camera.projectionMatrix = custom;
        camera.fieldOfView = 30;
        Assert.Equal(custom, camera.projectionMatrix);

        camera.ResetProjectionMatrix();
        Assert.Equal(Camera.Perspective(30, 800f / 600f, camera.nearClipPlane, camera.farClipPlane), camera.projectionMatrix);
    }

    [Fact]
    public void Main_IsTheEnabledCameraTaggedMainCamera()
    {
        MakeCamera(Vector3.Zero, Quaternion.Identity);
        Camera tagged = MakeCamera(Vector3.Zero, Quaternion.Identity);
        tagged.gameObject.tag = "MainCamera";

        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Null(Camera.main);
    }
}
