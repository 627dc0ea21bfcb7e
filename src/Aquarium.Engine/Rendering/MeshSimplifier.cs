using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Makes a simpler copy of a mesh with fewer triangles and the same outline, for drawing it small on screen.</summary>
/// <remarks>
/// <para>Quadric error simplification by edge collapse (M. Garland and P. Heckbert, "Surface Simplification
/// Using Quadric Error Metrics", 1997), in its half-edge form: a collapse u → v moves every triangle corner
/// at position u onto position v, so the result keeps a subset of the original vertices with their own
/// normals and texture coordinates (a shader that reads meaning into them, such as a part number, still
/// finds it). Vertices at one position (hard edges, seams) are welded for the topology; each collapse then
/// needs, for every vertex at u, a vertex at v with about the same normal and texture coordinate.</para>
/// <para>Each position p carries the quadric Q_p = Σ area · (n, d)(n, d)ᵀ of the planes of its triangles; the
/// cost of u → v is vᵀ (Q_u + Q_v) v, the squared distance of v from u's and v's planes. Edges on an outline
/// (one triangle, or two facing opposite ways: the two sides of a thin fin) add heavily weighted planes
/// through the edge across the surface, so outlines keep their shape. A collapse that would turn a remaining
/// triangle by more than about 70 degrees or squash it flat is refused. Cheapest first, until the triangle
/// count reaches the target or nothing more can go.</para>
/// </remarks>
public static class MeshSimplifier
{
    /// <summary>How much more an outline's own planes weigh than the surface's.</summary>
    private const double OutlineWeight = 20;

    /// <summary>A remaining triangle's normal may turn this far at most (cosine): about 70 degrees.</summary>
    private const float MinimumTurnCosine = 0.35f;

    /// <summary>Vertices at one position count as the same surface point when their normals are this close (cosine)…</summary>
    private const float PartnerNormalCosine = 0.7f;

    /// <summary>… and their texture coordinates this close.</summary>
    private const float PartnerUvDistance = 0.3f;

    /// <summary>A copy of <paramref name="mesh"/> with at most about <paramref name="triangleShare"/> of its triangles, named after it with " (LOD)".</summary>
    public static Mesh Simplify(Mesh mesh, float triangleShare)
    {
        if (triangleShare <= 0f || triangleShare > 1f)
            throw new ArgumentOutOfRangeException(nameof(triangleShare), triangleShare, $"{nameof(triangleShare)} is {triangleShare}; give a share above 0 and at most 1.");
        var run = new Collapser(mesh);
        run.CollapseUntil((int)MathF.Ceiling(mesh.triangles.Length / 3 * triangleShare));
        return run.ToMesh(mesh.name + " (LOD)");
    }

    private sealed class Collapser
    {
        private readonly Vector3[] _vertices;
        private readonly Vector3[] _normals;
        private readonly Vector2[] _uv;
        private readonly int[] _corners;
        private readonly bool[] _triangleAlive;
        private readonly int[] _positionOf;
        private readonly List<Vector3> _positions = [];
        private readonly List<List<int>> _vertexAt = [];
        private readonly List<List<int>> _trianglesAt = [];
        private readonly List<Quadric> _quadrics = [];
        private readonly List<int> _versions = [];
        private readonly List<bool> _positionAlive = [];
        private readonly PriorityQueue<(int from, int to, int fromVersion, int toVersion), double> _queue = new();
        private int _triangleCount;

        public Collapser(Mesh mesh)
        {
            _vertices = mesh.vertices;
            _normals = mesh.normals.Length == _vertices.Length ? mesh.normals : new Vector3[_vertices.Length];
            _uv = mesh.uv.Length == _vertices.Length ? mesh.uv : new Vector2[_vertices.Length];
            _corners = (int[])mesh.triangles.Clone();
            _triangleCount = _corners.Length / 3;
            _triangleAlive = new bool[_triangleCount];
            _positionOf = new int[_vertices.Length];
            Weld();
            for (int t = 0; t < _triangleCount; t++)
            {
                _triangleAlive[t] = !IsDegenerate(t);
                if (!_triangleAlive[t])
                    continue;
                for (int k = 0; k < 3; k++)
                    _trianglesAt[PositionOfCorner(t, k)].Add(t);
            }
            _triangleCount = _triangleAlive.Count(alive => alive);
            AddPlaneQuadrics();
            for (int p = 0; p < _positions.Count; p++)
                QueueEdgesAround(p);
        }

        public void CollapseUntil(int targetTriangles)
        {
            while (_triangleCount > targetTriangles && _queue.TryDequeue(out var edge, out _))
            {
                if (!_positionAlive[edge.from] || !_positionAlive[edge.to]
                    || _versions[edge.from] != edge.fromVersion || _versions[edge.to] != edge.toVersion)
                    continue;
                TryCollapse(edge.from, edge.to);
            }
        }

        public Mesh ToMesh(string name)
        {
            var remap = new Dictionary<int, int>();
            var vertices = new List<Vector3>();
            var normals = new List<Vector3>();
            var uv = new List<Vector2>();
            var triangles = new List<int>();
            for (int t = 0; t < _triangleAlive.Length; t++)
            {
                if (!_triangleAlive[t])
                    continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = _corners[t * 3 + k];
                    if (!remap.TryGetValue(v, out int index))
                    {
                        index = vertices.Count;
                        remap[v] = index;
                        vertices.Add(_vertices[v]);
                        normals.Add(_normals[v]);
                        uv.Add(_uv[v]);
                    }
                    triangles.Add(index);
                }
            }
            return new Mesh(name) { vertices = [.. vertices], normals = [.. normals], uv = [.. uv], triangles = [.. triangles] };
        }

        private void Weld()
        {
            var byPosition = new Dictionary<Vector3, int>();
            for (int v = 0; v < _vertices.Length; v++)
            {
                if (!byPosition.TryGetValue(_vertices[v], out int p))
                {
                    p = _positions.Count;
                    byPosition[_vertices[v]] = p;
                    _positions.Add(_vertices[v]);
                    _vertexAt.Add([]);
                    _trianglesAt.Add([]);
                    _quadrics.Add(default);
                    _versions.Add(0);
                    _positionAlive.Add(true);
                }
                _positionOf[v] = p;
                _vertexAt[p].Add(v);
            }
        }

        private int PositionOfCorner(int t, int k) => _positionOf[_corners[t * 3 + k]];

        private bool IsDegenerate(int t)
        {
            int a = PositionOfCorner(t, 0), b = PositionOfCorner(t, 1), c = PositionOfCorner(t, 2);
            return a == b || b == c || a == c;
        }

        private Vector3 FaceNormal(int t, int movedPosition = -1, Vector3 movedTo = default)
        {
            Vector3 Corner(int k) => PositionOfCorner(t, k) == movedPosition ? movedTo : _positions[PositionOfCorner(t, k)];
            return Vector3.Cross(Corner(1) - Corner(0), Corner(2) - Corner(0));
        }

        private void AddPlaneQuadrics()
        {
            var edgeFaces = new Dictionary<(int, int), List<int>>();
            for (int t = 0; t < _triangleAlive.Length; t++)
            {
                if (!_triangleAlive[t])
                    continue;
                Vector3 cross = FaceNormal(t);
                float area = cross.Length() * 0.5f;
                if (area <= 0f)
                    continue;
                Vector3 n = cross / (area * 2f);
                var plane = Quadric.OfPlane(n, -Vector3.Dot(n, _positions[PositionOfCorner(t, 0)]), area);
                for (int k = 0; k < 3; k++)
                {
                    int p = PositionOfCorner(t, k), q = PositionOfCorner(t, (k + 1) % 3);
                    _quadrics[p] = _quadrics[p] + plane;
                    var key = p < q ? (p, q) : (q, p);
                    if (!edgeFaces.TryGetValue(key, out List<int>? faces))
                        edgeFaces[key] = faces = [];
                    faces.Add(t);
                }
            }
            foreach (var ((p, q), faces) in edgeFaces)
            {
                bool outline = faces.Count == 1
                    || (faces.Count == 2 && Vector3.Dot(Vector3.Normalize(FaceNormal(faces[0])), Vector3.Normalize(FaceNormal(faces[1]))) < -0.9f);
                if (!outline)
                    continue;
                Vector3 along = _positions[q] - _positions[p];
                Vector3 across = Vector3.Cross(along, FaceNormal(faces[0]));
                if (across.LengthSquared() <= 0f)
                    continue;
                across = Vector3.Normalize(across);
                var wall = Quadric.OfPlane(across, -Vector3.Dot(across, _positions[p]), along.LengthSquared() * OutlineWeight);
                _quadrics[p] = _quadrics[p] + wall;
                _quadrics[q] = _quadrics[q] + wall;
            }
        }

        private void QueueEdgesAround(int p)
        {
            foreach (int t in _trianglesAt[p])
            {
                if (!_triangleAlive[t])
                    continue;
                for (int k = 0; k < 3; k++)
                {
                    int q = PositionOfCorner(t, k);
                    if (q == p)
                        continue;
                    Quadric sum = _quadrics[p] + _quadrics[q];
                    _queue.Enqueue((p, q, _versions[p], _versions[q]), sum.Error(_positions[q]));
                    _queue.Enqueue((q, p, _versions[q], _versions[p]), sum.Error(_positions[p]));
                }
            }
        }

        private void TryCollapse(int from, int to)
        {
            // Each vertex at `from` needs a partner at `to` that carries the same surface attributes.
            var partners = new Dictionary<int, int>();
            foreach (int v in _vertexAt[from])
            {
                int partner = PartnerAt(to, v);
                if (partner < 0)
                    return;
                partners[v] = partner;
            }
            foreach (int t in _trianglesAt[from])
            {
                if (!_triangleAlive[t] || Touches(t, to))
                    continue;
                Vector3 before = FaceNormal(t), after = FaceNormal(t, from, _positions[to]);
                float afterLength = after.Length();
                if (afterLength <= before.Length() * 1e-3f || Vector3.Dot(before, after) < MinimumTurnCosine * before.Length() * afterLength)
                    return;
            }

            foreach (int t in _trianglesAt[from])
            {
                if (!_triangleAlive[t])
                    continue;
                if (Touches(t, to))
                {
                    _triangleAlive[t] = false;
                    _triangleCount--;
                    continue;
                }
                for (int k = 0; k < 3; k++)
                    if (partners.TryGetValue(_corners[t * 3 + k], out int partner))
                        _corners[t * 3 + k] = partner;
                _trianglesAt[to].Add(t);
            }
            _positionAlive[from] = false;
            _trianglesAt[from].Clear();
            _quadrics[to] = _quadrics[to] + _quadrics[from];
            _versions[to]++;
            QueueEdgesAround(to);
        }

        private bool Touches(int t, int p) => PositionOfCorner(t, 0) == p || PositionOfCorner(t, 1) == p || PositionOfCorner(t, 2) == p;

        private int PartnerAt(int p, int vertex)
        {
            int best = -1;
            float bestCosine = PartnerNormalCosine;
            foreach (int candidate in _vertexAt[p])
            {
                if (Vector2.Distance(_uv[candidate], _uv[vertex]) > PartnerUvDistance)
                    continue;
                float cosine = Vector3.Dot(_normals[candidate], _normals[vertex]);
                if (cosine >= bestCosine)
                {
                    best = candidate;
                    bestCosine = cosine;
                }
            }
            return best;
        }
    }

    /// <summary>A symmetric 4 x 4 quadric (its ten distinct entries) of squared distances to planes.</summary>
    private readonly record struct Quadric(double A, double B, double C, double D, double E, double F, double G, double H, double I, double J)
    {
        // Rows (A B C D) (B E F G) (C F H I) (D G I J) = w (n, d)(n, d)ᵀ for the plane n · x + d = 0.
        public static Quadric OfPlane(Vector3 n, float d, double weight) => new(
            weight * n.X * n.X, weight * n.X * n.Y, weight * n.X * n.Z, weight * n.X * d,
            weight * n.Y * n.Y, weight * n.Y * n.Z, weight * n.Y * d,
            weight * n.Z * n.Z, weight * n.Z * d,
            weight * d * d);

        public static Quadric operator +(Quadric a, Quadric b) => new(
            a.A + b.A, a.B + b.B, a.C + b.C, a.D + b.D, a.E + b.E, a.F + b.F, a.G + b.G, a.H + b.H, a.I + b.I, a.J + b.J);

        /// <summary>(x, 1)ᵀ Q (x, 1): the weighted sum of squared distances of x from the planes.</summary>
        public double Error(Vector3 x) =>
            A * x.X * x.X + 2 * B * x.X * x.Y + 2 * C * x.X * x.Z + 2 * D * x.X
            + E * x.Y * x.Y + 2 * F * x.Y * x.Z + 2 * G * x.Y
            + H * x.Z * x.Z + 2 * I * x.Z + J;
    }
}
