using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    private readonly EngineLoop _loop = new();
    private readonly Shader _shader = Shader.FromSource("Test/Reflective", "#version 330\nuniform mat4 _ProjMatrix;", "#version 330\nuniform sampler2D _ReflectionTex;\nuniform vec4 _Color;");

    [Fact]
    public void HasProperty_IsTrueForUniformsTheShaderDeclaresAndForSetValues()
    {
        var material = new Material(_shader);

        Assert.True(material.HasProperty("_ReflectionTex"));
        Assert.True(material.HasProperty("_ProjMatrix"));
        Assert.False(material.HasProperty("_TintColor"));
        material.SetVector("_TintColor", Vector4.One);
        Assert.True(material.HasProperty("_TintColor"));
    }

    [Fact]
    public void Parameters_SetByKind_ReadBackByName()
    {
        var material = new Material(_shader);
        var matrix = Matrix4x4.CreateTranslation(1, 2, 3);

        material.SetFloat("_MoveTime", 0.5f);
        material.SetColor("_DepthColor", new Color(0.1f, 0.2f, 0.3f, 1));
        material.SetMatrix("_ProjMatrix", matrix);

        Assert.Equal(0.5f, material.GetFloat("_MoveTime"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), material.GetColor("_DepthColor"));
        Assert.Equal(matrix, material.GetMatrix("_ProjMatrix"));
        Assert.Equal(new Color(1, 1, 1, 1), material.color);
    }

    [Fact]
    public void Material_OfARenderer_IsAnOwnCopyThatLeavesTheSharedOneAlone()
    {
        var shared = new Material(_shader);
        var first = new GameObject("a").AddComponent<MeshRenderer>();
        var second = new GameObject("b").AddComponent<MeshRenderer>();
        first.sharedMaterial = shared;
        second.sharedMaterial = shared;

        first.material!.color = new Color(1, 0, 0, 1);

        Assert.Equal(new Color(1, 1, 1, 1), shared.color);
        Assert.Same(shared, second.sharedMaterial);
        Assert.NotSame(shared, first.sharedMaterial);
        Assert.Same(first.material, first.material);
    }

    [Fact]
    public void GetTemporary_AfterRelease_ReusesTheSameTargetOfThatSize()
    {
        RenderTexture first = RenderTexture.GetTemporary(33, 17);
        RenderTexture.ReleaseTemporary(first);
        RenderTexture.ReleaseTemporary(first);

        Assert.Same(first, RenderTexture.GetTemporary(33, 17));
        Assert.NotSame(first, RenderTexture.GetTemporary(33, 17));
    }

    [Fact]
    public void FogFactor_FollowsExponentialSquaredOnlyWhileFogIsOn()
    {
        RenderSettings.Reset();
        RenderSettings.fogDensity = 0.1f;
        Assert.Equal(1f, RenderSettings.FogFactor(10));

        RenderSettings.fog = true;
        Assert.Equal(MathF.Exp(-1), RenderSettings.FogFactor(10), 5);
        RenderSettings.Reset();
    }

    [Fact]
    public void Instantiate_ARenderedObject_CopiesItsMeshMaterialAndSwitches()
    {
        var mesh = new Mesh("fish") { vertices = [System.Numerics.Vector3.Zero] };
        var material = new Material(_shader);
        var original = new GameObject("fish");
        original.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer renderer = original.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.enabled = false;

        GameObject copy = EngineObject.Instantiate(original);

        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(material, copy.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.False(copy.GetComponent<MeshRenderer>()!.enabled);
    }
}
