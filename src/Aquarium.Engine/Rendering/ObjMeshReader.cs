using System.Globalization;
using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Reads Wavefront OBJ text into a <see cref="Mesh"/>.</summary>
/// <remarks>
/// Understands <c>v</c>, <c>vt</c>, <c>vn</c> and <c>f</c> (triangles or larger polygons, split as a fan;
/// <c>v</c>, <c>v/vt</c>, <c>v//vn</c> and <c>v/vt/vn</c> corners; negative indices count from the end).
/// Other statements (objects, groups, materials, smoothing) are skipped. OBJ files are right-handed with
/// counter-clockwise front faces; x is mirrored and the winding reversed to fit the engine's left-handed
/// space, so a model looks the same as in the tool that wrote it. Without normals in the file they are
/// computed from the faces.
/// </remarks>
public static class ObjMeshReader
{
    /// <summary>Reads the OBJ file at <paramref name="path"/>.</summary>
    public static Mesh ReadFile(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads OBJ text; throws <see cref="FormatException"/> with the line number on bad input.</summary>
    public static Mesh Read(TextReader reader, string name = "Mesh")
    {
        var positions = new List<Vector3>();
        var texcoords = new List<Vector2>();
        var normals = new List<Vector3>();
        var corners = new Dictionary<(int v, int t, int n), int>();
        var outPositions = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var outUv = new List<Vector2>();
        var indices = new List<int>();
        var face = new List<int>();
        bool anyNormals = false;

        int lineNumber = 0;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            lineNumber++;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#'))
                continue;
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(-Number(parts, 1, lineNumber), Number(parts, 2, lineNumber), Number(parts, 3, lineNumber)));
                    break;
                case "vt":
                    texcoords.Add(new Vector2(Number(parts, 1, lineNumber), parts.Length > 2 ? Number(parts, 2, lineNumber) : 0));
                    break;
                case "vn":
                    normals.Add(new Vector3(-Number(parts, 1, lineNumber), Number(parts, 2, lineNumber), Number(parts, 3, lineNumber)));
                    break;
                case "f":
                    if (parts.Length < 4)
                        throw new FormatException($"OBJ line {lineNumber}: a face needs at least three corners, it has {parts.Length - 1}.");
                    face.Clear();
                    for (int i = 1; i < parts.Length; i++)
                    {
                        var key = ParseCorner(parts[i], positions.Count, texcoords.Count, normals.Count, lineNumber);
                        if (!corners.TryGetValue(key, out int index))
                        {
                            index = outPositions.Count;
                            corners[key] = index;
                            outPositions.Add(positions[key.v]);
                            outUv.Add(key.t >= 0 ? texcoords[key.t] : Vector2.Zero);
                            outNormals.Add(key.n >= 0 ? normals[key.n] : Vector3.Zero);
                            anyNormals |= key.n >= 0;
                        }
                        face.Add(index);
                    }
                    // Fan split, with the winding reversed by swapping the last two corners of each triangle.
                    for (int i = 1; i + 1 < face.Count; i++)
                    {
                        indices.Add(face[0]);
                        indices.Add(face[i + 1]);
                        indices.Add(face[i]);
                    }
                    break;
            }
        }

        var mesh = new Mesh(name)
        {
            vertices = [.. outPositions],
            uv = [.. outUv],
            triangles = [.. indices],
        };
        if (anyNormals)
            mesh.normals = [.. outNormals];
        else
            mesh.RecalculateNormals();
        return mesh;
    }

    private static float Number(string[] parts, int index, int lineNumber)
    {
        if (index >= parts.Length || !float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            throw new FormatException($"OBJ line {lineNumber}: expected a number at position {index}.");
        return value;
    }

    private static (int v, int t, int n) ParseCorner(string text, int positionCount, int texcoordCount, int normalCount, int lineNumber)
    {
        string[] fields = text.Split('/');
        int v = Index(fields, 0, positionCount, lineNumber);
        int t = fields.Length > 1 && fields[1].Length > 0 ? Index(fields, 1, texcoordCount, lineNumber) : -1;
        int n = fields.Length > 2 && fields[2].Length > 0 ? Index(fields, 2, normalCount, lineNumber) : -1;
        return (v, t, n);
    }

    // OBJ indices start at 1; a negative index counts back from the last element read so far.
    private static int Index(string[] fields, int field, int count, int lineNumber)
    {
        if (!int.TryParse(fields[field], NumberStyles.Integer, CultureInfo.InvariantCulture, out int raw) || raw == 0)
            throw new FormatException($"OBJ line {lineNumber}: '{string.Join('/', fields)}' is not a valid corner.");
        int index = raw > 0 ? raw - 1 : count + raw;
        if (index < 0 || index >= count)
            throw new FormatException($"OBJ line {lineNumber}: index {raw} is out of range (there are {count}).");
        return index;
    }
}
