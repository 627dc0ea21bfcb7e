using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Rendering;

public sealed class FrustumTests
{
    [Theory]
    [InlineData(60f, 1f, 10f)]
    [InlineData(60f, 0.5f, 2f)]
    [InlineData(90f, 1f, 4f)]
    public void ScreenHeight_SphereAhead_IsItsDiameterOverTheViewHeightAtItsDepth(float fieldOfView, float radius, float depth)
    {
        // Turned and moved: the answer depends only on where the sphere is in the view.
        Matrix4x4 pose = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, -2, 5);
        Matrix4x4.Invert(pose, out Matrix4x4 view);
        view *= Matrix4x4.CreateScale(1, 1, -1);
        var frustum = Frustum.FromWorldToClip(view * Camera.Perspective(fieldOfView, 1.5f, 0.3f, 100f));
        Vector3 ahead = Vector3.Transform(new Vector3(0, 0, depth), pose);

        float viewHeight = 2 * depth * MathF.Tan(fieldOfView * MathF.PI / 360f);
        Assert.Equal(2 * radius / viewHeight, frustum.ScreenHeight(ahead, radius), 4);
        Assert.True(frustum.Intersects(ahead, radius));
        Assert.False(frustum.Intersects(Vector3.Transform(new Vector3(0, 0, -depth), pose), radius));
    }
}
