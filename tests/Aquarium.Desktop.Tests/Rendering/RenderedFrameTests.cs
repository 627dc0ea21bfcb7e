using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Desktop.Tests.Rendering;

using Color = Aquarium.Engine.Color;

[Collection(WindowCollection.Name)]
public sealed class RenderedFrameTests(WindowFixture window)
{
    private const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string TintFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        uniform vec4 _TintColor;
        out vec4 finalColor;
        void main() { finalColor = texture(_MainTex, uv) * _TintColor; }
        """;

    // A 64 x 64 target seen by a camera 5 units behind the origin with a 60 degree view: at the
    // origin's depth the view is 2 * 5 * tan(30) = 5.77 units across, so a unit cube covers about
    // 11 pixels around the centre and a cube at x = +1.6 sits about 18 pixels right of it.
    private (Camera camera, RenderTexture target) MakeScene(params Vector3[] cubes)
    {
        var target = new RenderTexture(64, 64, 24) { name = "target" };
        Camera camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -5);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 1, 1);
        camera.targetTexture = target;
        var red = new Material(Shader.Find("Aquarium/Unlit")!) { color = new Color(1, 0, 0, 1) };
        foreach (Vector3 position in cubes)
        {
            var cube = new GameObject("cube");
            cube.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            cube.AddComponent<MeshRenderer>().sharedMaterial = red;
            cube.transform.position = position;
        }
        return (camera, target);
    }

    private Color Pixel(RenderTexture target, int x, int y) => window.Device!.ReadPixels(target)[y * target.width + x];

    private static void AssertColour(Color expected, Color actual, string where)
    {
        const float tolerance = 0.02f;
        bool close = MathF.Abs(expected.r - actual.r) < tolerance && MathF.Abs(expected.g - actual.g) < tolerance && MathF.Abs(expected.b - actual.b) < tolerance;
        Assert.True(close, $"{where}: expected {expected}, got {actual}");
    }

    [WindowFact]
    public void Render_RedCubeBeforeABlueClear_HasRedInTheMiddleAndBlueAround()
    {
        var (loop, _) = window.MakeLoop();
        var (camera, target) = MakeScene(Vector3.Zero);

        camera.Render();

        AssertColour(new Color(1, 0, 0, 1), Pixel(target, 32, 32), "centre");
        AssertColour(new Color(0, 0, 1, 1), Pixel(target, 2, 2), "bottom-left corner");
        AssertColour(new Color(0, 0, 1, 1), Pixel(target, 32, 50), "above the cube");
        Assert.NotNull(loop);
    }

    [WindowFact]
    public void Render_WithAPassTimer_CountsEachDrawOfTheCountedFramesUnderItsTargetAndMaterial()
    {
        window.MakeLoop();
        var (camera, _) = MakeScene(new Vector3(-1.6f, 0, 0), new Vector3(1.6f, 0, 0));
        var timer = new Desktop.Rendering.PassTimer();
        window.Device!.passTimer = timer;
        try
        {
            camera.Render();
            timer.Start();
            for (int frame = 0; frame < 3; frame++)
            {
                camera.Render();
                timer.FrameEnded();
            }
        }
        finally
        {
            window.Device.passTimer = null;
        }

        // The frame before Start is left out; the two cubes are one instanced draw a frame.
        string report = timer.Format();
        Assert.Contains("over 3 frames", report);
        Assert.Matches(@"\s1\.0  target: Aquarium/Unlit\r?\n", report);
        Assert.Matches(@"\s1\.0  all passes$", report);
    }

    [WindowFact]
    public void Render_CubesSharingAMaterial_AreDrawnInstancedAtTheirOwnPlaces()
    {
        window.MakeLoop();
        var (camera, target) = MakeScene(new Vector3(-1.6f, 0, 0), new Vector3(1.6f, 0, 0), new Vector3(0, 1.6f, 0));

        camera.Render();

        AssertColour(new Color(1, 0, 0, 1), Pixel(target, 32 - 18, 32), "left cube");
        AssertColour(new Color(1, 0, 0, 1), Pixel(target, 32 + 18, 32), "right cube");
        AssertColour(new Color(1, 0, 0, 1), Pixel(target, 32, 32 + 18), "upper cube");
        AssertColour(new Color(0, 0, 1, 1), Pixel(target, 32, 32), "centre, between them");
        AssertColour(new Color(0, 0, 1, 1), Pixel(target, 32, 32 - 18), "below, where no cube is");
    }

    [WindowFact]
    public void Render_RenderersWithTheirOwnColours_KeepThemInOneBatchAndAlone()
    {
        window.MakeLoop();
        var (camera, target) = MakeScene(new Vector3(-1.6f, 0, 0), new Vector3(1.6f, 0, 0));
        MeshRenderer[] cubes = [.. EngineObject.FindObjectsOfType<MeshRenderer>().OrderBy(cube => cube.transform.position.X)];
        cubes[0].instanceColor = new Color(0, 1, 0, 1);
        cubes[1].instanceColor = new Color(1, 1, 0, 1);

        camera.Render();

        // Red material times green, and times yellow, drawn as one instanced batch.
        AssertColour(new Color(0, 0, 0, 1), Pixel(target, 32 - 18, 32), "left cube, red times green");
        AssertColour(new Color(1, 0, 0, 1), Pixel(target, 32 + 18, 32), "right cube, red times yellow");

        cubes[1].gameObject.SetActive(false);
        cubes[0].sharedMaterial = new Material(cubes[0].sharedMaterial!) { color = new Color(1, 1, 1, 1) };
        camera.Render();

        AssertColour(new Color(0, 1, 0, 1), Pixel(target, 32 - 18, 32), "left cube drawn alone, white times green");
    }

    [WindowFact]
    public void Render_SeeThroughCubeInsideASeeThroughBox_ShowsThroughTheBox()
    {
        // The tank's shape: see-through water drawn first around a see-through marker (the scare sphere).
        window.MakeLoop();
        var (camera, target) = MakeScene();
        SeeThroughCube(Vector3.Zero, 4, new Color(1, 1, 1, 0.1f), Material.TransparentQueue);
        SeeThroughCube(Vector3.Zero, 1, new Color(0, 1, 0, 0.5f), Material.TransparentQueue + 1);

        camera.Render();

        // Only front faces draw: the blue clear, a tenth of white over it, then half of green over that.
        var water = new Color(0.1f, 0.1f, 1, 1);
        AssertColour(new Color(0.5f * water.r, 0.5f + 0.5f * water.g, 0.5f * water.b, 1), Pixel(target, 32, 32), "marker inside the water");
        AssertColour(water, Pixel(target, 32, 50), "water above the marker");
    }

    private static void SeeThroughCube(Vector3 position, float size, Color color, int renderQueue)
    {
        var cube = new GameObject("see-through cube");
        cube.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Aquarium/Unlit")!) { color = color, renderQueue = renderQueue };
        cube.transform.position = position;
        cube.transform.localScale = new Vector3(size);
    }

    [WindowFact]
    public void Render_WithAnImageEffect_TintsTheWholeImage()
    {
        window.MakeLoop();
        var (camera, target) = MakeScene(Vector3.Zero);
        var tint = new Material(Shader.FromSource("Test/Tint", BlitVertex, TintFragment));
        tint.SetColor("_TintColor", new Color(0.5f, 1, 0.5f, 1));
        camera.gameObject.AddComponent<TintEffect>().material = tint;

        camera.Render();

        AssertColour(new Color(0.5f, 0, 0, 1), Pixel(target, 32, 32), "tinted cube");
        AssertColour(new Color(0, 0, 0.5f, 1), Pixel(target, 2, 2), "tinted clear colour");
    }

    [WindowFact]
    public void Render_WithFog_BlendsDistantSurfacesTowardsTheFogColour()
    {
        window.MakeLoop();
        var (camera, target) = MakeScene(Vector3.Zero);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0, 1, 0, 1);
        RenderSettings.fogDensity = 0.2f;

        camera.Render();

        // The cube's front face is 4.5 units away: exp(-(0.2 * 4.5)^2) = 0.44 of its own colour remains.
        float keep = RenderSettings.FogFactor(4.5f);
        AssertColour(new Color(keep, 1 - keep, 0, 1), Pixel(target, 32, 32), "fogged cube");
        RenderSettings.Reset();
    }

    [WindowFact]
    public void Render_MaterialWithANamedTexture_SamplesItOnTheMesh()
    {
        window.MakeLoop();
        var (camera, target) = MakeScene(Vector3.Zero);
        var picture = new Texture2D(2, 2);
        picture.SetPixels([new Color(0, 1, 0, 1), new Color(0, 1, 0, 1), new Color(0, 1, 0, 1), new Color(0, 1, 0, 1)]);
        picture.Apply();
        var sampled = new Material(Shader.FromSource("Test/Reflective", ReflectiveVertex, ReflectiveFragment));
        sampled.SetTexture("_ReflectionTex", picture);
        foreach (MeshRenderer renderer in EngineObject.FindObjectsOfType<MeshRenderer>())
            renderer.sharedMaterial = sampled;

        camera.Render();

        AssertColour(new Color(0, 1, 0, 1), Pixel(target, 32, 32), "cube showing the texture");
    }

    [WindowFact]
    public void Render_GlobalTexture_ReachesAProgramWhoseMaterialSetsNoneOfThatName()
    {
        window.MakeLoop();
        var (camera, target) = MakeScene(Vector3.Zero);
        var sampled = new Material(Shader.FromSource("Test/Reflective", ReflectiveVertex, ReflectiveFragment));
        sampled.SetTexture("_ReflectionTex", Plain(new Color(1, 0, 0, 1)));
        Shader.SetGlobalTexture("_ReflectionTex", Plain(new Color(0, 1, 0, 1)));
        foreach (MeshRenderer renderer in EngineObject.FindObjectsOfType<MeshRenderer>())
            renderer.sharedMaterial = sampled;

        camera.Render();
        AssertColour(new Color(1, 0, 0, 1), Pixel(target, 32, 32), "the material's own texture");

        sampled.SetTexture("_ReflectionTex", null);
        camera.Render();
        AssertColour(new Color(0, 1, 0, 1), Pixel(target, 32, 32), "the global texture");
        RenderSettings.Reset();
    }

    [WindowFact]
    public void Render_SkyBoxCamera_FillsOnlyWhatTheSceneLeavesEmptyAndSeeThroughShapesLieOverIt()
    {
        window.MakeLoop();
        var (camera, target) = MakeScene(Vector3.Zero);
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.gameObject.AddComponent<Skybox>().material = new Material(Shader.FromSource("Test/GreenSky", BlitVertex, GreenFragment));
        var glass = new GameObject("glass");
        glass.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        glass.AddComponent<MeshRenderer>().sharedMaterial =
            new Material(Shader.Find("Aquarium/Unlit")!) { color = new Color(1, 1, 1, 0.5f), renderQueue = Material.TransparentQueue };
        glass.transform.position = new Vector3(1.6f, 0, 0);

        camera.Render();

        AssertColour(new Color(1, 0, 0, 1), Pixel(target, 32, 32), "the cube in front of the sky");
        AssertColour(new Color(0, 1, 0, 1), Pixel(target, 2, 2), "the sky around it");
        AssertColour(new Color(0.5f, 1, 0.5f, 1), Pixel(target, 50, 32), "half-clear glass over the sky");
    }

    private const string GreenFragment = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, 1.0, 0.0, 1.0); }
        """;

    private static Texture2D Plain(Color color)
    {
        var picture = new Texture2D(2, 2);
        picture.SetPixels([color, color, color, color]);
        picture.Apply();
        return picture;
    }

    private const string ReflectiveVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        void main() { gl_Position = matProjection * matView * matModel * vec4(vertexPosition, 1.0); }
        """;

    private const string ReflectiveFragment = """
        #version 330
        uniform sampler2D _MainTex;
        uniform sampler2D _ReflectionTex;
        out vec4 finalColor;
        void main() { finalColor = texture(_ReflectionTex, vec2(0.5)) * texture(_MainTex, vec2(0.5)); }
        """;

    private sealed class TintEffect : Behaviour
    {
        public Material? material;

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
            Graphics.Blit(source, destination, material, 0);
    }
}
