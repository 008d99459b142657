using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// Triangles with normals and texture coordinates, in one or more sub-meshes (one material slot each).
/// Meshes are made in code (see <c>MeshBuilder</c>).
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();

    public Mesh(string name = "Mesh") => Name = name;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; RecalculateBounds(); Version++; }
    }

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] TexCoords { get; set; } = Array.Empty<Vector2>();
    public Color[]? Colors { get; set; }

    /// <summary>Triangle index lists, one per sub-mesh.</summary>
    public List<int[]> SubMeshes { get; } = new();

    public int SubMeshCount => SubMeshes.Count;
    public Bounds Bounds { get; private set; }

    /// <summary>Grows on every change, so that a GPU copy knows to refresh.</summary>
    public int Version { get; private set; }

    public void MarkChanged() { RecalculateBounds(); Version++; }

    public IEnumerable<int> AllIndices => SubMeshes.SelectMany(s => s);

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = new Bounds(min, max);
    }

    /// <summary>Smooth normals: each vertex takes the area-weighted normal of its triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tri in SubMeshes)
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                var a = _vertices[tri[i]]; var b = _vertices[tri[i + 1]]; var c = _vertices[tri[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[tri[i]] += f; n[tri[i + 1]] += f; n[tri[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : MathUtil.UpAxis;
        Normals = n;
        Version++;
    }
}
