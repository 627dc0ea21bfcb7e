using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Rendering;

public sealed class RenderPipelineTests : IDisposable
{
    private readonly EngineLoop _loop = new();
    private readonly RecordingGraphicsDevice _device = new();
    private readonly Shader _shader = Shader.FromSource("Test/Plain", "#version 330\nuniform vec4 _Color;", "#version 330\nuniform float _Gloss;");

    public RenderPipelineTests()
    {
        Graphics.device = _device;
        Screen.SetSize(640, 480);
    }

    public void Dispose() => Graphics.device = null;

    [Fact]
    public void RenderFrame_RenderersSharingMeshAndMaterial_DrawAsOneInstancedCall()
    {
        MakeCamera();
        var shared = new Material(_shader) { name = "shared" };
        var other = new Material(_shader) { name = "other" };
        for (int i = 0; i < 5; i++)
            MakeCube(shared, new Vector3(i, 0, 5));
        MakeCube(other, new Vector3(0, 2, 5));

        RenderPipeline.RenderFrame();

        Assert.Contains("instanced shared x5", _device.Calls);
        Assert.Contains("mesh other", _device.Calls);
        Assert.Equal(2, _device.Draws.Count);
    }

    [Fact]
    public void RenderFrame_RenderersWithTheirOwnColourAndData_StayInOneBatchAndHandThemOn()
    {
        MakeCamera();
        var shared = new Material(_shader) { name = "shared" };
        for (int i = 0; i < 3; i++)
        {
            MeshRenderer renderer = MakeCube(shared, new Vector3(i, 0, 5)).GetComponent<MeshRenderer>()!;
            renderer.instanceColor = new Color(i / 2f, 1, 0, 1);
            renderer.instanceData = new Vector4(i, 10 + i, 0, 0);
        }
        MakeCube(new Material(_shader) { name = "plain" }, new Vector3(0, 2, 5));

        RenderPipeline.RenderFrame();

        Assert.Contains("instanced shared x3", _device.Calls);
        Assert.Equal(
            [new Vector4(0, 1, 0, 1), new Vector4(0.5f, 1, 0, 1), new Vector4(1, 1, 0, 1), Vector4.One],
            _device.Instances.Select(instance => instance.color));
        Assert.Equal([0f, 1f, 2f, 0f], _device.Instances.Select(instance => instance.data.X));
        Assert.Equal(new Vector3(2, 0, 5), _device.Instances[2].localToWorld.Translation);
    }

    [Fact]
    public void RenderFrame_OpaqueQueue_DrawsTheNearestBatchFirstAndLaterQueuesInTheOrderMet()
    {
        MakeCamera();
        var far = new Material(_shader) { name = "far" };
        var near = new Material(_shader) { name = "near" };
        var glassFar = new Material(_shader) { name = "glass far", renderQueue = 3000 };
        var glassNear = new Material(_shader) { name = "glass near", renderQueue = 3000 };
        MakeCube(glassFar, new Vector3(0, 0, 30));
        MakeCube(glassNear, new Vector3(0, 0, 4));
        MakeCube(far, new Vector3(0, 0, 20));
        MakeCube(far, new Vector3(1, 0, 25));
        MakeCube(near, new Vector3(0, 1, 8));

        RenderPipeline.RenderFrame();

        Assert.Equal(["near", "far", "glass far", "glass near"], _device.Draws.Select(d => d.Material.name));
    }

    [Theory]
    [InlineData(true, true, new[] { "clear", "view", "mesh solid", "background sky", "mesh glass" })]
    [InlineData(true, false, new[] { "clear", "view", "mesh solid", "background sky" })]
    [InlineData(false, true, new[] { "clear", "view", "background sky", "mesh glass" })]
    public void RenderCamera_SkyBox_IsDrawnAfterTheOpaqueQueuesAndBeforeTheSeeThroughOnes(bool opaque, bool seeThrough, string[] expected)
    {
        Camera camera = MakeCamera();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.gameObject.AddComponent<Skybox>().material = new Material(_shader) { name = "sky" };
        if (opaque) MakeCube(new Material(_shader) { name = "solid" }, new Vector3(0, 0, 5));
        if (seeThrough) MakeCube(new Material(_shader) { name = "glass", renderQueue = 3000 }, new Vector3(0, 0, 4));

        camera.Render();

        Assert.Equal(expected, _device.Calls.Where(c => c is "clear" or "view" || c.StartsWith("mesh ") || c.StartsWith("background ")));
    }

    [Theory]
    [InlineData(CameraClearFlags.SolidColor)]
    [InlineData(CameraClearFlags.Depth)]
    public void RenderCamera_ClearFlagsOtherThanSkyBox_DrawNoSky(CameraClearFlags flags)
    {
        Camera camera = MakeCamera();
        camera.clearFlags = flags;
        camera.gameObject.AddComponent<Skybox>().material = new Material(_shader) { name = "sky" };
        MakeCube(new Material(_shader) { name = "solid" }, new Vector3(0, 0, 5));

        camera.Render();

        Assert.DoesNotContain(_device.Calls, c => c.StartsWith("background "));
    }

    [Fact]
    public void RenderFrame_DisabledRendererInactiveObjectOrMaskedLayer_IsNotDrawn()
    {
        Camera camera = MakeCamera();
        camera.cullingMask = ~(1 << 4);
        var material = new Material(_shader) { name = "m" };
        MakeCube(material, Vector3.Zero).GetComponent<MeshRenderer>()!.enabled = false;
        MakeCube(material, Vector3.Zero).SetActive(false);
        MakeCube(material, Vector3.Zero).layer = 4;
        MakeCube(material, Vector3.Zero);

        RenderPipeline.RenderFrame();

        Assert.Equal([(PrimitiveMeshes.Get(PrimitiveType.Cube), material, 1)], _device.Draws);
    }

    [Fact]
    public void RenderCamera_ObjectWithWillRenderHook_IsToldOncePerCameraWithThatCameraCurrent()
    {
        Camera first = MakeCamera();
        Camera second = MakeCamera();
        second.depth = 1;
        GameObject cube = MakeCube(new Material(_shader), Vector3.Zero);
        WillRenderRecorder recorder = cube.AddComponent<WillRenderRecorder>();

        RenderPipeline.RenderFrame();

        Assert.Equal([first, second], recorder.Cameras);
    }

    [Fact]
    public void RenderCamera_WillRenderHookThatRendersAnotherCamera_FinishesBothRenders()
    {
        MakeCamera();
        Camera mirror = MakeCamera();
        mirror.enabled = false;
        mirror.targetTexture = new RenderTexture(16, 16, 16) { name = "mirror" };
        var material = new Material(_shader) { name = "m" };
        MakeCube(material, Vector3.Zero);
        MakeCube(material, Vector3.One);
        GameObject surface = MakeCube(new Material(_shader) { name = "water" }, Vector3.Zero);
        surface.AddComponent<ReflectionRecorder>().mirror = mirror;

        RenderPipeline.RenderFrame();

        // The mirror drew the three objects into its texture (the surface's hook does not recurse),
        // then the main camera drew them to the screen.
        Assert.Equal(["begin mirror", "begin screen"], _device.Calls.Where(c => c.StartsWith("begin ")).Take(2));
        Assert.Equal(4, _device.Draws.Count);
    }

    [Fact]
    public void RenderCamera_TwoImageEffects_ChainThroughTemporariesToTheCameraTarget()
    {
        Camera camera = MakeCamera();
        camera.targetTexture = new RenderTexture(64, 32, 24) { name = "final" };
        var log = new List<string>();
        camera.gameObject.AddComponent<NamedEffect>().Set("first", log);
        camera.gameObject.AddComponent<NamedEffect>().Set("second", log);

        RenderPipeline.RenderFrame();

        Assert.Equal(2, log.Count);
        Assert.StartsWith("first TempBuffer 64x32 -> TempBuffer", log[0]);
        Assert.Equal("second TempBuffer 64x32 -> final", log[1]);
        // The scene went into a temporary first, and the temporary went back to the pool afterwards.
        RenderTexture sceneImage = _device.Targets[0]!;
        Assert.Equal("TempBuffer", sceneImage.name);
        Assert.Same(sceneImage, RenderTexture.GetTemporary(64, 32, 24));
    }

    [Fact]
    public void RenderCamera_EffectThatWouldNotChangeTheImage_IsLeftOutOfTheChain()
    {
        Camera camera = MakeCamera();
        camera.targetTexture = new RenderTexture(64, 32, 24) { name = "final" };
        var log = new List<string>();
        NamedEffect idle = camera.gameObject.AddComponent<NamedEffect>();
        idle.Set("idle", log);
        idle.changes = false;
        camera.gameObject.AddComponent<NamedEffect>().Set("busy", log);

        RenderPipeline.RenderFrame();
        Assert.Equal(["busy TempBuffer 64x32 -> final"], log);

        // With no effect left, the camera draws straight into its target.
        camera.GetComponents<NamedEffect>()[1].changes = false;
        _device.Targets.Clear();
        RenderPipeline.RenderFrame();
        Assert.Single(log);
        Assert.Equal("final", _device.Targets[0]!.name);
    }

    [Fact]
    public void Render_DisabledCamera_RendersOnlyWhenAsked()
    {
        Camera camera = MakeCamera();
        camera.enabled = false;
        MakeCube(new Material(_shader) { name = "m" }, Vector3.Zero);

        RenderPipeline.RenderFrame();
        Assert.Empty(_device.Draws);

        camera.Render();
        Assert.Single(_device.Draws);
    }

    [Fact]
    public void RenderFrame_LineRenderer_DrawsTwoStripVerticesPerPoint()
    {
        MakeCamera();
        LineRenderer line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 5), new Vector3(1, 0, 5), new Vector3(2, 1, 5)]);

        RenderPipeline.RenderFrame();

        Assert.Contains("strip 6", _device.Calls);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]       // straight ahead
    [InlineData(0f, 0f, -5f, false)]     // behind the camera
    [InlineData(-50f, 0f, 5f, false)]    // far to the left
    [InlineData(0f, 50f, 5f, false)]     // far above
    [InlineData(0f, 0f, 1100f, false)]   // beyond the far plane (1000)
    [InlineData(0f, 0f, 0.1f, true)]     // around the eye, through the near plane
    [InlineData(4.2f, 0f, 5f, true)]     // centre just outside the right edge, a corner still inside
    [InlineData(5.6f, 0f, 5f, false)]    // wholly outside the right edge
    public void RenderFrame_MeshInOrOutOfTheView_IsDrawnAndToldOnlyWhenTheCameraCanSeeIt(float x, float y, float z, bool seen)
    {
        // 60 degrees high at 4:3: at depth 5 the view reaches ±2.89 up and ±3.85 across; the unit cube's
        // culling sphere has a radius of about 1.08.
        MakeCamera();
        GameObject cube = MakeCube(new Material(_shader) { name = "m" }, new Vector3(x, y, z));
        WillRenderRecorder recorder = cube.AddComponent<WillRenderRecorder>();

        RenderPipeline.RenderFrame();

        Assert.Equal(seen ? 1 : 0, _device.Draws.Count);
        Assert.Equal(seen ? 1 : 0, recorder.Cameras.Count);
    }

    [Theory]
    [InlineData(480, 6f, false, "shared")]    // near: about 90 pixels high
    [InlineData(480, 60f, false, "simple")]   // far: about 9 pixels high
    [InlineData(4800, 60f, false, "shared")]  // as far, but on a target ten times as tall
    [InlineData(480, 6f, true, "shared")]     // with a simplest mesh below 5 pixels: near
    [InlineData(480, 60f, true, "simple")]    // 9 pixels: still the simple one
    [InlineData(480, 200f, true, "simplest")] // about 3 pixels
    public void RenderFrame_MeshWithSimplerMeshes_DrawsEachOnlyWhileSmallEnoughInTheTarget(int targetHeight, float distance, bool withSimplest, string drawn)
    {
        Camera camera = MakeCamera();
        camera.targetTexture = new RenderTexture(targetHeight, targetHeight, 24);
        GameObject ball = MakeCube(new Material(_shader) { name = "m" }, new Vector3(0, 0, distance));
        MeshFilter filter = ball.GetComponent<MeshFilter>()!;
        filter.primitive = PrimitiveType.Sphere;
        filter.lodTriangleShare = 0.5f;
        filter.lodBelowPixels = 40;
        if (withSimplest)
        {
            filter.farLodTriangleShare = 0.25f;
            filter.farLodBelowPixels = 5;
        }

        RenderPipeline.RenderFrame();

        Mesh? expected = drawn switch { "shared" => filter.sharedMesh, "simple" => filter.lodMesh, _ => filter.farLodMesh };
        Assert.Same(expected, Assert.Single(_device.Draws).Mesh);
        Assert.NotSame(filter.lodMesh, filter.farLodMesh);
    }

    private static Camera MakeCamera()
    {
        var obj = new GameObject("camera");
        return obj.AddComponent<Camera>();
    }

    private static GameObject MakeCube(Material material, Vector3 position)
    {
        var obj = new GameObject("cube");
        obj.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        obj.AddComponent<MeshRenderer>().sharedMaterial = material;
        obj.transform.position = position;
        return obj;
    }

    private sealed class WillRenderRecorder : Behaviour
    {
        public List<Camera> Cameras { get; } = [];
        protected internal override void OnWillRenderObject() => Cameras.Add(Camera.current!);
    }

    private sealed class ReflectionRecorder : Behaviour
    {
        private static bool s_inside;
        public Camera? mirror;

        protected internal override void OnWillRenderObject()
        {
            if (s_inside || mirror == null || Camera.current == mirror)
                return;
            s_inside = true;
            try { mirror.Render(); }
            finally { s_inside = false; }
        }
    }

    private sealed class NamedEffect : Behaviour
    {
        private string _name = "";
        private List<string> _log = [];

        public bool changes = true;

        public void Set(string name, List<string> log) { _name = name; _log = log; }

        protected internal override bool changesImage => changes;

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            _log.Add($"{_name} {source.name} {source.width}x{source.height} -> {destination?.name ?? "screen"}");
            Graphics.Blit(source, destination);
        }
    }
}
