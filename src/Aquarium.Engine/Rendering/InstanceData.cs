using System.Numerics;
using System.Runtime.InteropServices;

namespace Aquarium.Engine;

/// <summary>What one drawn copy of a mesh hands its shader: its pose, a colour and four values of its own.</summary>
/// <remarks>
/// <para>The pipeline fills one per visible renderer from <see cref="Renderer.instanceColor"/> and
/// <see cref="Renderer.instanceData"/>; a batch of renderers that share a mesh and a material becomes one
/// span of these and one instanced draw, so values that differ per object cost no extra draw call.</para>
/// <para>Shaders read the colour as <c>instanceColor</c> and the data as <c>instanceData</c>: per-instance
/// vertex attributes in the INSTANCING variant, uniforms of the same names otherwise. What the data's four
/// numbers mean is the shader's business (the fish shader's swim wave, for one). A new per-instance value
/// is a new field here, filled in <see cref="Renderer"/> and bound by the backend beside the others.</para>
/// <para>The layout is sequential and unpadded (a matrix and two 4-vectors, 96 bytes) because backends copy
/// it straight into vertex buffers.</para>
/// </remarks>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    /// <summary>The pose: local to world.</summary>
    public Matrix4x4 localToWorld;

    /// <summary>A colour that multiplies the material's, in shaders that read <c>instanceColor</c>.</summary>
    public Vector4 color;

    /// <summary>Four numbers whose meaning the shader gives them (<c>instanceData</c>).</summary>
    public Vector4 data;

    /// <summary>Makes the values of one instance.</summary>
    public InstanceData(in Matrix4x4 localToWorld, Vector4 color, Vector4 data)
    {
        this.localToWorld = localToWorld;
        this.color = color;
        this.data = data;
    }

    /// <summary>An instance at a pose with a white colour and zero data, as a renderer has by default.</summary>
    public static InstanceData At(in Matrix4x4 localToWorld) => new(localToWorld, Vector4.One, Vector4.Zero);
}
