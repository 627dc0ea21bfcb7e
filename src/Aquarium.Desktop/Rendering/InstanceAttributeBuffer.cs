using System.Numerics;
using Raylib_cs;

namespace Aquarium.Desktop.Rendering;

/// <summary>The vertex buffer that carries each instance's colour and data beside raylib's instanced poses.</summary>
/// <remarks>
/// raylib's instanced draw uploads only the poses (the attribute <c>instanceTransform</c>). Before such a
/// draw, <see cref="Attach"/> writes the instances' colours and data, interleaved as two 4-vectors per
/// instance, into this buffer and points the program's <c>instanceColor</c> and <c>instanceData</c>
/// attributes of the mesh's vertex array at it, one step per instance; raylib's draw then binds that vertex
/// array and reads them. <see cref="Detach"/> switches the two attributes off again, so a later draw of the
/// same mesh with another program never reads them. The buffer grows by doubling and is reused across
/// draws. Main thread only (needs the GL context).
/// </remarks>
internal sealed unsafe class InstanceAttributeBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int Stride = 2 * 16;

    private uint _buffer;
    private int _capacityBytes;

    /// <summary>Uploads two 4-vectors per instance (colour, data) and attaches them to the vertex array.</summary>
    public void Attach(uint vertexArray, GpuProgram program, ReadOnlySpan<Vector4> colourAndData)
    {
        int bytes = colourAndData.Length * 16;
        Rlgl.EnableVertexArray(vertexArray);
        fixed (Vector4* values = colourAndData)
        {
            if (bytes > _capacityBytes)
            {
                if (_buffer != 0)
                    Rlgl.UnloadVertexBuffer(_buffer);
                _capacityBytes = Math.Max(bytes, _capacityBytes * 2);
                _buffer = Rlgl.LoadVertexBuffer(null, _capacityBytes, true);
            }
            Rlgl.EnableVertexBuffer(_buffer);
            Rlgl.UpdateVertexBuffer(_buffer, values, bytes, 0);
        }
        Point(program.instanceColorLocation, 0);
        Point(program.instanceDataLocation, 16);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>Switches the two attributes off on the vertex array again.</summary>
    public static void Detach(uint vertexArray, GpuProgram program)
    {
        Rlgl.EnableVertexArray(vertexArray);
        foreach (int location in (ReadOnlySpan<int>)[program.instanceColorLocation, program.instanceDataLocation])
            if (location >= 0)
            {
                Rlgl.SetVertexAttributeDivisor((uint)location, 0);
                Rlgl.DisableVertexAttribute((uint)location);
            }
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _capacityBytes = 0;
    }

    private static void Point(int location, int offset)
    {
        if (location < 0)
            return;
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }
}
