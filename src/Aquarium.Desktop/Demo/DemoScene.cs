using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Builds the demo: lit primitives, an OBJ fish, a line, fog, a post effect and a UI panel.</summary>
/// <remarks>
/// Everything a player sees is made here from content/: the shaders under content/Shaders (Aquarium/Lit,
/// Demo/Sky, Demo/Tint) and the mesh content/Demo/fish.obj. The panel's button feeds the fish (counts
/// clicks), its toggle switches the fog, its slider sets the spin speed and its list scrolls.
/// </remarks>
internal static class DemoScene
{
    private static readonly Color s_fog = new(0.06f, 0.22f, 0.32f, 1f);

    /// <summary>Builds the demo scene into the active scene.</summary>
    public static void Build(string contentDirectory)
    {
        Shader lit = Shader.Find("Aquarium/Lit") ?? throw MissingContent("Shaders/Aquarium/Lit");
        BuildCamera();
        BuildLight();
        RenderSettings.fog = true;
        RenderSettings.fogColor = s_fog;
        RenderSettings.fogDensity = 0.045f;
        RenderSettings.ambientLight = new Color(0.28f, 0.34f, 0.42f, 1f);

        Primitive("Sand", PrimitiveType.Plane, lit, new Color(0.78f, 0.70f, 0.52f), new Vector3(0, -0.5f, 4), new Vector3(3, 1, 3), spin: 0);
        Primitive("Red Cube", PrimitiveType.Cube, lit, new Color(0.9f, 0.18f, 0.16f), new Vector3(-3.4f, 0.1f, 2.2f), new Vector3(1.2f), spin: 25);
        Primitive("Blue Sphere", PrimitiveType.Sphere, lit, new Color(0.2f, 0.5f, 1f), new Vector3(-1.4f, 0.15f, 3.6f), new Vector3(1.3f), spin: 0);
        Primitive("Green Cylinder", PrimitiveType.Cylinder, lit, new Color(0.25f, 0.8f, 0.4f), new Vector3(0.9f, 0.2f, 4.6f), new Vector3(0.6f, 0.7f, 0.6f), spin: 20);

        Mesh fish = ObjMeshReader.ReadFile(Path.Combine(contentDirectory, "Demo", "fish.obj"));
        Fish("Fish", fish, lit, new Color(1f, 0.55f, 0.12f), new Vector3(-0.8f, 1.3f, 2.0f), new Vector2(2.6f, 1.4f), 0.9f, phase: -1.2f);
        Fish("Small Fish", fish, lit, new Color(1f, 0.85f, 0.25f), new Vector3(-1.5f, 2.1f, 4.0f), new Vector2(3.2f, 1.8f), 0.5f, phase: 2.0f);

        BuildCoral(lit);
        BuildLine();
        DemoPanel.Build();
        new GameObject("Frame Time").AddComponent<FrameTimeLabel>();
    }

    private static void BuildCamera()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.backgroundColor = s_fog;
        cameraObject.transform.position = new Vector3(0.9f, 2.0f, -6.5f);
        cameraObject.transform.LookAt(new Vector3(1.4f, 1.0f, 3.0f));

        if (Shader.Find("Demo/Sky") is { } skyShader)
        {
            var sky = new Material(skyShader);
            sky.SetColor("_TopColor", new Color(0.30f, 0.62f, 0.80f, 1));
            sky.SetColor("_BottomColor", s_fog);
            cameraObject.AddComponent<Skybox>().material = sky;
            camera.clearFlags = CameraClearFlags.Skybox;
        }
        else
            camera.clearFlags = CameraClearFlags.SolidColor;

        if (Shader.Find("Demo/Tint") is { } tintShader)
        {
            var tint = new Material(tintShader);
            tint.SetColor("_TintColor", new Color(0.85f, 1.0f, 1.1f, 1));
            tint.SetFloat("_Strength", 0.6f);
            cameraObject.AddComponent<TintEffect>().material = tint;
        }
    }

    private static void BuildLight()
    {
        var lightObject = new GameObject("Sun");
        Light light = lightObject.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.1f;
        lightObject.transform.rotation = MathEx.Euler(55, 25, 0);
    }

    // Sixty small cubes that share one mesh and one material: drawn as one instanced call.
    private static void BuildCoral(Shader lit)
    {
        var material = new Material(lit) { color = new Color(0.95f, 0.45f, 0.6f) };
        Mesh cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var parent = new GameObject("Coral");
        for (int i = 0; i < 60; i++)
        {
            float angle = i * 0.61f;
            float radius = 3.5f + (i % 7) * 0.35f;
            var position = new Vector3(MathF.Cos(angle) * radius - 0.8f, -0.35f + (i % 5) * 0.12f, MathF.Sin(angle) * radius * 0.5f + 7.5f);
            GameObject piece = MeshObject($"Coral {i}", cube, material, position, new Vector3(0.22f + (i % 3) * 0.08f), spin: 0);
            piece.transform.SetParent(parent.transform, true);
            piece.transform.rotation = MathEx.Euler(i * 13, i * 29, 0);
        }
    }

    private static void BuildLine()
    {
        var lineObject = new GameObject("Current");
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        const int points = 64;
        Span<Vector3> ring = stackalloc Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float a = 2 * MathF.PI * i / points;
            ring[i] = new Vector3(MathF.Cos(a) * 3.6f - 1.2f, -0.3f + MathF.Sin(a * 3) * 0.15f, MathF.Sin(a) * 2.2f + 3.4f);
        }
        line.SetPositions(ring);
        line.loop = true;
        line.widthMultiplier = 0.07f;
        line.startColor = new Color(0.3f, 1f, 0.95f);
        line.endColor = new Color(1f, 0.95f, 0.3f);
    }

    private static void Fish(string name, Mesh mesh, Shader shader, Color color, Vector3 centre, Vector2 radius, float size, float phase)
    {
        GameObject fish = MeshObject(name, mesh, new Material(shader) { color = color }, centre, new Vector3(size), spin: 0);
        Swimmer swimmer = fish.AddComponent<Swimmer>();
        swimmer.centre = centre;
        swimmer.radius = radius;
        swimmer.phase = phase;
    }

    private static GameObject Primitive(string name, PrimitiveType type, Shader shader, Color color, Vector3 position, Vector3 scale, float spin) =>
        MeshObject(name, PrimitiveMeshes.Get(type), new Material(shader) { color = color }, position, scale, spin);

    private static GameObject MeshObject(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float spin)
    {
        var obj = new GameObject(name);
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().sharedMaterial = material;
        obj.transform.position = position;
        obj.transform.localScale = scale;
        if (spin != 0)
            obj.AddComponent<Spinner>().degreesPerSecond = spin;
        return obj;
    }

    private static FileNotFoundException MissingContent(string what) =>
        new($"The demo needs {what} under the content folder '{Application.contentPath}'; pass --content-dir to point at content/.");
}
