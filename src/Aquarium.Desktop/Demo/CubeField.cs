using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>A drawing load test: a grid of turning cubes that share one mesh and material (instanced).</summary>
internal static class CubeField
{
    /// <summary>Builds <paramref name="count"/> cubes in a square grid in front of a camera.</summary>
    public static void Build(int count)
    {
        Shader shader = Shader.Find("Aquarium/Lit") ?? throw new FileNotFoundException("The cube field needs Shaders/Aquarium/Lit under the content folder.");
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.05f, 0.15f, 0.22f, 1f);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        cameraObject.transform.position = new Vector3(0, side * 0.6f, -side * 0.9f);
        cameraObject.transform.LookAt(new Vector3(0, 0, side * 0.15f));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = MathEx.Euler(50, 30, 0);

        var material = new Material(shader) { color = new Color(0.95f, 0.5f, 0.25f) };
        Mesh cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        for (int i = 0; i < count; i++)
        {
            var obj = new GameObject("Cube");
            obj.AddComponent<MeshFilter>().sharedMesh = cube;
            obj.AddComponent<MeshRenderer>().sharedMaterial = material;
            obj.transform.position = new Vector3((i % side - side / 2f) * 0.9f, 0, (i / side - side / 2f) * 0.9f);
            obj.transform.localScale = new Vector3(0.5f);
            obj.AddComponent<Spinner>().bobHeight = 0.2f;
        }
        new GameObject("Frame Time").AddComponent<FrameTimeLabel>();
    }
}
