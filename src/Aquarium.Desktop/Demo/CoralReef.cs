using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Scatters small cubes in an arc around its object; they share one mesh and material, so they draw as one instanced call.</summary>
public sealed class CoralReef : Behaviour
{
    /// <summary>How many pieces.</summary>
    public int count = 60;

    /// <summary>The material every piece shares.</summary>
    public Material? material;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Mesh cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        for (int i = 0; i < count; i++)
        {
            float angle = i * 0.61f;
            float radius = 3.5f + (i % 7) * 0.35f;
            var piece = new GameObject($"Coral {i}");
            piece.AddComponent<MeshFilter>().sharedMesh = cube;
            piece.AddComponent<MeshRenderer>().sharedMaterial = material;
            piece.transform.SetParent(transform, false);
            piece.transform.localPosition = new Vector3(MathF.Cos(angle) * radius, (i % 5) * 0.12f, MathF.Sin(angle) * radius * 0.5f);
            piece.transform.localRotation = MathEx.Euler(i * 13, i * 29, 0);
            piece.transform.localScale = new Vector3(0.22f + (i % 3) * 0.08f);
        }
    }
}
