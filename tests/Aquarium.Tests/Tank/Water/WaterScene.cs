/*
 * Builds a small scene for water tests: a water plane with its material, an optional underwater
 * switch, a reflection component and a main camera. The constructor wires these in order and ends
 * with one step of the loop, so a test starts from a scene that has already run a frame. After
 * that a test moves the camera with PlaceCamera and steps Loop itself.
 */
using System.Numerics;
using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Tank.Water;

/// <summary>A water surface (a flat renderer on the water layer at height <see cref="SurfaceHeight"/>) and a main camera, headless.</summary>
internal sealed class WaterScene
{
    public const float SurfaceHeight = 0f;
    public const string SurfaceShaderSource = "uniform sampler2D _ReflectionTex; uniform mat4 _ProjMatrix;";

    public readonly EngineLoop Loop = new();
    public readonly GameObject Surface;
    public readonly Material SurfaceMaterial;
    public readonly Camera Camera;

    public WaterScene(bool withUnderwater = false)
    {
        Surface = new GameObject("Water") { layer = WaterMirrorReflection.WaterLayer };
        Surface.transform.position = new Vector3(0, SurfaceHeight, 0);
        Surface.transform.localScale = new Vector3(10, 1, 6);
        Surface.AddComponent<MeshFilter>().primitive = PrimitiveType.Plane;
        MeshRenderer renderer = Surface.AddComponent<MeshRenderer>();
        // The Guid gives the shader a fresh name in each scene, so scenes built in the same run do
        // not share one.
        SurfaceMaterial = new Material(Shader.FromSource("Test/WaterSurface" + Guid.NewGuid(), "void main() {}", SurfaceShaderSource)) { name = "surface" };
        renderer.sharedMaterial = SurfaceMaterial;
        // The switch first, as in the tank: it picks the mirrored side before the reflection renders.
        if (withUnderwater) Surface.AddComponent<Underwater>();
        Surface.AddComponent<WaterMirrorReflection>();

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.aspect = 16f / 9f;
        PlaceCamera(new Vector3(1, 3, -8));
        Loop.Step(0.02);
    }

    public WaterMirrorReflection Reflection => Surface.GetComponent<WaterMirrorReflection>()!;

    /// <summary>
    /// Needs a scene built with withUnderwater: true; otherwise the component was not added, and
    /// the ! only silences the compiler.
    /// </summary>
    public Underwater Underwater => Surface.GetComponent<Underwater>()!;

    public void PlaceCamera(Vector3 position)
    {
        Camera.transform.position = position;
        // Aims at (0, 0, 2) on the surface: from (1, 3, -8) the direction is (-1, -3, 10). A
        // position equal to that point would leave no direction.
        Camera.transform.rotation = MathEx.LookRotation(new Vector3(0, SurfaceHeight, 2) - position);
    }
}
