using System.Numerics;
using Aquarium.Engine;
using Game;
using Xunit;

namespace Aquarium.Tests.Tank.Water;

public class WaterMirrorReflectionTests
{
    [Fact]
    public void CalculateReflectionMatrix_TiltedPlane_MatchesHandComputedMatrix()
    {
        // Plane 0.6x + 0.8y − 1 = 0: the 3 × 3 part is I − 2nnᵀ, the translation −2d·n = (1.2, 1.6, 0).
        var expected = new Matrix4x4(
            0.28f, -0.96f, 0f, 0f,
            -0.96f, -0.28f, 0f, 0f,
            0f, 0f, 1f, 0f,
            1.2f, 1.6f, 0f, 1f);

        Matrix4x4 reflection = WaterMirrorReflection.CalculateReflectionMatrix(new Vector4(0.6f, 0.8f, 0f, -1f));

        AssertNear(expected, reflection);
        // The origin lies 1 behind the plane and lands 1 in front of it.
        Assert.True(Vector3.Distance(new Vector3(1.2f, 1.6f, 0f), Vector3.Transform(Vector3.Zero, reflection)) < 1e-5f);
    }

    [Fact]
    public void CalculateReflectionMatrix_HorizontalPlaneAtTwo_MirrorsHeights()
    {
        Matrix4x4 reflection = WaterMirrorReflection.CalculateReflectionMatrix(new Vector4(0f, 1f, 0f, -2f));

        Assert.Equal(new Vector3(1, -1, 3), Vector3.Transform(new Vector3(1, 5, 3), reflection));
    }

    [Fact]
    public void CameraSpacePlane_CameraAboveSurface_MatchesHandComputedPlane()
    {
        // Camera at (0, 5, 0) looking along +z: view = translate(0, −5, 0) · scale(1, 1, −1).
        Matrix4x4 view = Matrix4x4.CreateTranslation(0, -5, 0) * Matrix4x4.CreateScale(1, 1, -1);

        Vector4 plane = WaterMirrorReflection.CameraSpacePlane(view, new Vector3(0, 1, 0), Vector3.UnitY, 0.07f);

        AssertNear(new Vector4(0, 1, 0, 3.93f), plane);
    }

    [Fact]
    public void CalculateObliqueMatrix_IdentityProjection_MatchesHandComputedRows()
    {
        // C = (0, 0, −1, −2): q = (0, 0, 1, 1), C·q = −3, c = C·(−2/3) = (0, 0, 2/3, 4/3);
        // the third row becomes c − (0, 0, 0, 1) = (0, 0, 2/3, 1/3), a column in row-vector layout.
        Matrix4x4 expected = Matrix4x4.Identity;
        expected.M33 = 2f / 3f;
        expected.M43 = 1f / 3f;

        Matrix4x4 oblique = WaterMirrorReflection.CalculateObliqueMatrix(Matrix4x4.Identity, new Vector4(0, 0, -1, -2));

        AssertNear(expected, oblique);
    }

    [Fact]
    public void CalculateObliqueMatrix_Perspective_PutsThePlaneOnTheNearPlaneAndKeepsXYW()
    {
        Matrix4x4 projection = Camera.Perspective(60f, 1.5f, 0.3f, 100f);
        Vector4 plane = new(Vector3.Normalize(new Vector3(0.2f, 0.9f, -0.3f)), -1.5f);

        Matrix4x4 oblique = WaterMirrorReflection.CalculateObliqueMatrix(projection, plane);

        Vector3 normal = new(plane.X, plane.Y, plane.Z);
        foreach (Vector3 along in new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 1), new Vector3(-2, 1, 4) })
        {
            // A point of the plane, projected: depth −1 (the new near plane), x, y and w as before.
            Vector3 onPlane = -plane.W * normal + (along - Vector3.Dot(along, normal) * normal) + new Vector3(0, 0, -2);
            onPlane -= (Vector3.Dot(normal, onPlane) + plane.W) * normal;
            Vector4 clip = Vector4.Transform(new Vector4(onPlane, 1), oblique);
            Vector4 before = Vector4.Transform(new Vector4(onPlane, 1), projection);
            Assert.Equal(-1f, clip.Z / clip.W, 3);
            Assert.Equal((before.X, before.Y, before.W), (clip.X, clip.Y, clip.W));
        }
    }

    [Fact]
    public void OnWillRenderObject_CameraAboveWater_RendersTheMirroredViewIntoTheSharedTexture()
    {
        var scene = new WaterScene();
        WaterMirrorReflection reflection = scene.Reflection;
        reflection.m_ReflectLayers = -1;

        scene.Camera.Render();

        Camera mirror = Assert.Single(reflection.m_ReflectionCameras).Value;
        Assert.Same(mirror, reflection.m_ReflectionCameras[scene.Camera]);
        Assert.Equal("Mirror Refl Camera id" + reflection.GetInstanceID() + " for " + scene.Camera.GetInstanceID(), mirror.gameObject.name);
        Assert.False(mirror.enabled);
        Assert.NotNull(mirror.GetComponent<Skybox>());
        Assert.NotNull(mirror.GetComponent<FlareLayer>());
        Assert.Equal(RenderingPath.Forward, mirror.renderingPath);

        Matrix4x4 mirrorPlane = WaterMirrorReflection.CalculateReflectionMatrix(new Vector4(0, 1, 0, -0.07f));
        AssertNear(mirrorPlane * scene.Camera.worldToCameraMatrix, mirror.worldToCameraMatrix);
        Assert.Equal(~(1 << 4), mirror.cullingMask);
        Assert.Equal(scene.Camera.transform.position, mirror.transform.position);
        Assert.Equal((scene.Camera.fieldOfView, scene.Camera.aspect), (mirror.fieldOfView, mirror.aspect));

        RenderTexture texture = Assert.IsType<RenderTexture>(reflection.m_ReflectionTexture);
        Assert.Same(texture, mirror.targetTexture);
        Assert.Equal((256, 256, 16), (texture.width, texture.height, texture.depth));
        Assert.Equal("__MirrorReflection" + reflection.GetInstanceID(), texture.name);
        Assert.Same(texture, scene.SurfaceMaterial.GetTexture("_ReflectionTex"));
        Assert.False(GL.invertCulling);
        Assert.False(WaterMirrorReflection.s_InsideRendering);
    }

    [Fact]
    public void OnWillRenderObject_ProjMatrix_MapsSurfacePointsToWhereTheCameraSeesThem()
    {
        var scene = new WaterScene();

        scene.Camera.Render();

        Matrix4x4 projMatrix = scene.SurfaceMaterial.GetMatrix("_ProjMatrix");
        Vector3 scale = scene.Surface.transform.lossyScale;
        foreach (Vector3 local in new[] { new Vector3(0, 0, 0), new Vector3(0.3f, 0, 0.2f), new Vector3(-0.4f, 0, -0.1f) })
        {
            // The surface shader scales its vertex before applying the matrix.
            Vector4 texture = Vector4.Transform(new Vector4(local * scale, 1), projMatrix);
            Vector3 viewport = scene.Camera.WorldToViewportPoint(scene.Surface.transform.TransformPoint(local));
            Assert.Equal(viewport.X, texture.X / texture.W, 4);
            Assert.Equal(viewport.Y, texture.Y / texture.W, 4);
        }
    }

    [Fact]
    public void OnWillRenderObject_TextureSizeChanged_MakesANewTextureOfThatSize()
    {
        var scene = new WaterScene();
        scene.Camera.Render();
        RenderTexture first = scene.Reflection.m_ReflectionTexture!;

        scene.Reflection.m_TextureSize = 128;
        scene.Camera.Render();

        RenderTexture second = scene.Reflection.m_ReflectionTexture!;
        Assert.NotSame(first, second);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal((128, 128), (second.width, second.height));
        // Nothing of the old size is shown: the surface gets the reflection just drawn.
        Assert.Same(second, scene.SurfaceMaterial.GetTexture("_ReflectionTex"));
    }

    [Fact]
    public void OnWillRenderObject_LaterFrames_ShowLastFramesReflectionWithLastFramesMatrix()
    {
        var scene = new WaterScene();
        scene.Camera.Render();
        RenderTexture firstDrawn = scene.Reflection.m_ReflectionTexture!;
        Matrix4x4 firstMatrix = scene.SurfaceMaterial.GetMatrix("_ProjMatrix");

        scene.PlaceCamera(new Vector3(-2, 4, -9));
        scene.Camera.Render();

        // The second frame draws into the other texture and shows the first, as it was seen then.
        RenderTexture secondDrawn = scene.Reflection.m_ReflectionTexture!;
        Assert.NotSame(firstDrawn, secondDrawn);
        Assert.Same(secondDrawn, scene.Reflection.m_ReflectionCameras[scene.Camera].targetTexture);
        Assert.Same(firstDrawn, scene.SurfaceMaterial.GetTexture("_ReflectionTex"));
        Assert.Equal(firstMatrix, scene.SurfaceMaterial.GetMatrix("_ProjMatrix"));
        Assert.False(MapsAsTheCameraSees(scene, firstMatrix));

        scene.Camera.Render();

        // The third shows the second's, seen from the camera's new place, and draws into the first again.
        Assert.Same(firstDrawn, scene.Reflection.m_ReflectionTexture);
        Assert.Same(secondDrawn, scene.SurfaceMaterial.GetTexture("_ReflectionTex"));
        Assert.True(MapsAsTheCameraSees(scene, scene.SurfaceMaterial.GetMatrix("_ProjMatrix")));
    }

    [Fact]
    public void OnWillRenderObject_MirroredSideChanged_ShowsTheReflectionJustDrawnOnce()
    {
        var scene = new WaterScene();
        scene.Camera.Render();
        scene.Camera.Render();

        scene.Reflection.m_BackSide = true;
        scene.PlaceCamera(new Vector3(0, -2, -6));
        scene.Camera.Render();

        // Last frame's image mirrors the other side: the surface shows this frame's instead.
        RenderTexture drawn = scene.Reflection.m_ReflectionTexture!;
        Assert.Same(drawn, scene.SurfaceMaterial.GetTexture("_ReflectionTex"));
        Assert.True(MapsAsTheCameraSees(scene, scene.SurfaceMaterial.GetMatrix("_ProjMatrix")));

        scene.Camera.Render();

        Assert.Same(drawn, scene.SurfaceMaterial.GetTexture("_ReflectionTex"));
        Assert.NotSame(drawn, scene.Reflection.m_ReflectionTexture);
    }

    // Whether the surface-to-texture matrix puts surface points where the camera, as it stands now, sees them.
    private static bool MapsAsTheCameraSees(WaterScene scene, Matrix4x4 projMatrix)
    {
        Vector3 scale = scene.Surface.transform.lossyScale;
        foreach (Vector3 local in new[] { new Vector3(0, 0, 0), new Vector3(0.3f, 0, 0.2f), new Vector3(-0.4f, 0, -0.1f) })
        {
            Vector4 texture = Vector4.Transform(new Vector4(local * scale, 1), projMatrix);
            Vector3 viewport = scene.Camera.WorldToViewportPoint(scene.Surface.transform.TransformPoint(local));
            if (MathF.Abs(viewport.X - texture.X / texture.W) > 1e-4f || MathF.Abs(viewport.Y - texture.Y / texture.W) > 1e-4f)
                return false;
        }
        return true;
    }

    [Fact]
    public void OnWillRenderObject_SecondCamera_GetsItsOwnMirrorAndTextures()
    {
        var scene = new WaterScene();
        Camera other = new GameObject("Other").AddComponent<Camera>();
        other.transform.position = new Vector3(-3, 2, -5);

        scene.Camera.Render();
        other.Render();

        Assert.Equal(2, scene.Reflection.m_ReflectionCameras.Count);
        Camera first = scene.Reflection.m_ReflectionCameras[scene.Camera], second = scene.Reflection.m_ReflectionCameras[other];
        Assert.NotSame(first, second);
        RenderTexture firstsReflection = first.targetTexture!;
        Assert.NotSame(firstsReflection, second.targetTexture);

        scene.Camera.Render();

        // The first camera's surface shows its own last reflection, not the one the other camera drew since.
        Assert.Same(firstsReflection, scene.SurfaceMaterial.GetTexture("_ReflectionTex"));
    }

    [Fact]
    public void OnDisable_AfterRendering_DestroysTextureAndMirrorCameras()
    {
        var scene = new WaterScene();
        scene.Camera.Render();
        Camera mirror = scene.Reflection.m_ReflectionCameras[scene.Camera];
        RenderTexture texture = scene.Reflection.m_ReflectionTexture!;

        scene.Reflection.enabled = false;

        Assert.Empty(scene.Reflection.m_ReflectionCameras);
        Assert.Null(scene.Reflection.m_ReflectionTexture);
        Assert.False(EngineObject.IsAlive(mirror.gameObject));
        Assert.False(EngineObject.IsAlive(texture));
    }

    [Fact]
    public void OnWillRenderObject_BackSide_MirrorsAboutTheUnderside()
    {
        var scene = new WaterScene();
        scene.Reflection.m_BackSide = true;
        scene.PlaceCamera(new Vector3(0, -2, -6));

        scene.Camera.Render();

        Camera mirror = scene.Reflection.m_ReflectionCameras[scene.Camera];
        // Normal (0, −1, 0), d = −0.07: the plane y = −0.07 seen from below.
        Matrix4x4 mirrorPlane = WaterMirrorReflection.CalculateReflectionMatrix(new Vector4(0, -1, 0, -0.07f));
        AssertNear(mirrorPlane * scene.Camera.worldToCameraMatrix, mirror.worldToCameraMatrix);
    }

    [Theory]
    [InlineData(false, "above")]
    [InlineData(true, "below")]
    public void OnWillRenderObject_FishOnBothSides_TheMirrorDrawsOnlyTheSideTheSurfaceReflects(bool backSide, string reflected)
    {
        var scene = new WaterScene();
        using var device = new BlitRecorder();
        scene.Reflection.m_BackSide = backSide;
        scene.PlaceCamera(backSide ? new Vector3(1, -3, -8) : new Vector3(1, 3, -8));
        AddFish("above", new Vector3(0, 1.5f, 2));
        AddFish("below", new Vector3(0, -1.5f, 2));

        scene.Camera.Render();

        // The camera sees both fish; its mirror, whose near plane is the surface, only those on the
        // reflected side: the others lie behind the mirror and are never sent to the GPU.
        RenderTexture mirrorTexture = scene.Reflection.m_ReflectionTexture!;
        Assert.Equal([reflected], device.Draws.Where(d => d.Target == mirrorTexture).Select(d => d.Material.name));
        Assert.Equal(["above", "below", "surface"], device.Draws.Where(d => d.Target == null).Select(d => d.Material.name).Order());
    }

    [Fact]
    public void OnWillRenderObject_FishWhoseImageFallsBesideTheSurface_IsNotDrawnIntoTheMirror()
    {
        var scene = new WaterScene();
        using var device = new BlitRecorder();
        // A 4 x 4 surface: "over" is mirrored where the camera sees the water, "beside" where it sees past it.
        scene.Surface.transform.localScale = new Vector3(0.4f, 1, 0.4f);
        AddFish("over", new Vector3(0, 1.5f, 4));
        AddFish("beside", new Vector3(6, 1.5f, 4));

        scene.Camera.Render();

        RenderTexture mirrorTexture = scene.Reflection.m_ReflectionTexture!;
        Assert.Equal(["over"], device.Draws.Where(d => d.Target == mirrorTexture).Select(d => d.Material.name));
        Assert.Equal(["beside", "over", "surface"], device.Draws.Where(d => d.Target == null).Select(d => d.Material.name).Order());
    }

    private static void AddFish(string name, Vector3 position)
    {
        var fish = new GameObject(name);
        fish.transform.position = position;
        fish.AddComponent<MeshFilter>().primitive = PrimitiveType.Sphere;
        fish.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.FromSource("Test/Fish", "void main() {}", "void main() {}")) { name = name };
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                Assert.True(MathF.Abs(expected[row, column] - actual[row, column]) <= tolerance,
                    $"[{row}, {column}]: expected {expected[row, column]}, got {actual[row, column]}\n{expected}\n{actual}");
    }

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
