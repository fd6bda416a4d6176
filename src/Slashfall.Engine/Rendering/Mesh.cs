using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// Triangle mesh data shared by rendering, physics and the slicers: positions, optional per-vertex
/// normals, texture coordinates and colours, and one triangle list per material (sub-mesh).
/// Front faces wind counter-clockwise (their normal is (b − a) × (c − a)).
/// </summary>
/// <remarks>
/// The arrays are owned by the mesh once set and are not copied. Every setter bumps
/// <see cref="Version"/>; code that edits an array in place must call <see cref="MarkChanged"/> so
/// the renderer knows to upload it again. An optional attribute is either empty or as long as
/// <see cref="Vertices"/>.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Vector4[] _colors = [];
    private int[][] _subMeshes = [];
    private Bounds _bounds;

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "")
    {
        Name = name;
    }

    /// <summary>Name shown in logs and tools.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set => Set(ref _vertices, value);
    }

    /// <summary>Unit vertex normals, or empty.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set => Set(ref _normals, value);
    }

    /// <summary>Texture coordinates, or empty.</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set => Set(ref _uvs, value);
    }

    /// <summary>Vertex colours as rgba in 0..1, or empty.</summary>
    public Vector4[] Colors
    {
        get => _colors;
        set => Set(ref _colors, value);
    }

    /// <summary>The axis-aligned box around the vertices, as of the last <see cref="RecalculateBounds"/> or set.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            MarkChanged();
        }
    }

    /// <summary>
    /// The same shape with fewer triangles, for drawing where the difference cannot be seen (small on
    /// screen, or in a shadow map); it may have a lighter one in turn. Null when there is none. Not
    /// copied by <see cref="Clone"/>: a copy is edited on its own (a cut half).
    /// </summary>
    public Mesh? Lighter { get; set; }

    /// <summary>How far this mesh's surface strays at most from the shape it was made to show, in its own units (0: as authored).</summary>
    public float Deviation { get; set; }

    /// <summary>Raised by one on every change; a renderer re-uploads the mesh only when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Whether <see cref="Normals"/> holds one normal per vertex.</summary>
    public bool HasNormals => _normals.Length == _vertices.Length && _vertices.Length > 0;

    /// <summary>Whether <see cref="Uvs"/> holds one coordinate per vertex.</summary>
    public bool HasUvs => _uvs.Length == _vertices.Length && _vertices.Length > 0;

    /// <summary>Whether <see cref="Colors"/> holds one colour per vertex.</summary>
    public bool HasColors => _colors.Length == _vertices.Length && _vertices.Length > 0;

    /// <summary>Number of sub-meshes (one per material). Growing adds empty ones, shrinking drops the last.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            var old = _subMeshes.Length;
            if (value == old)
            {
                return;
            }

            Array.Resize(ref _subMeshes, value);
            for (var i = old; i < value; i++)
            {
                _subMeshes[i] = [];
            }

            MarkChanged();
        }
    }

    /// <summary>Total number of triangles over all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            var indices = 0;
            foreach (var list in _subMeshes)
            {
                indices += list.Length;
            }

            return indices / 3;
        }
    }

    /// <summary>The triangle list of one sub-mesh: three vertex indices per triangle. Owned by the mesh.</summary>
    public int[] GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"mesh '{Name}' has {_subMeshes.Length} sub-meshes");
        }

        return _subMeshes[subMesh];
    }

    /// <summary>
    /// Sets the triangle list of one sub-mesh; <paramref name="subMesh"/> may be
    /// <see cref="SubMeshCount"/> to append a new one. The array is kept, not copied.
    /// </summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{Name}' sub-mesh {subMesh}: {triangles.Length} indices is not a whole number of triangles", nameof(triangles));
        }

        if ((uint)subMesh > (uint)_subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"mesh '{Name}' has {_subMeshes.Length} sub-meshes; a new one goes at index {_subMeshes.Length}");
        }

        if (subMesh == _subMeshes.Length)
        {
            Array.Resize(ref _subMeshes, subMesh + 1);
        }

        _subMeshes[subMesh] = triangles;
        MarkChanged();
    }

    /// <summary>Records an in-place edit of one of the arrays.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Sets <see cref="Bounds"/> to the box around the vertices (the zero box when there are none).</summary>
    public void RecalculateBounds() => Bounds = Bounds.FromPoints(_vertices);

    /// <summary>
    /// Sets <see cref="Normals"/> to the area-weighted average of the faces around each vertex.
    /// Vertices used by no face, or only by degenerate faces, get the zero normal.
    /// </summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        var count = (uint)_vertices.Length;
        foreach (var list in _subMeshes)
        {
            for (var t = 0; t + 2 < list.Length; t += 3)
            {
                int a = list[t], b = list[t + 1], c = list[t + 2];
                if ((uint)a >= count || (uint)b >= count || (uint)c >= count)
                {
                    continue;
                }

                // The unnormalised cross product weighs each face by its area.
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                if (!float.IsFinite(face.X + face.Y + face.Z))
                {
                    continue;
                }

                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 0f && float.IsFinite(length) ? normals[i] / length : Vector3.Zero;
        }

        Normals = normals;
    }

    /// <summary>A deep copy: every array is copied, so the two meshes can change independently.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uvs = (Vector2[])_uvs.Clone(),
            _colors = (Vector4[])_colors.Clone(),
            _subMeshes = new int[_subMeshes.Length][],
            _bounds = _bounds,
        };
        for (var i = 0; i < _subMeshes.Length; i++)
        {
            copy._subMeshes[i] = (int[])_subMeshes[i].Clone();
        }

        return copy;
    }

    /// <summary>
    /// A mesh that shares this one's arrays, made in no time. A worker can read it while the main
    /// thread replaces this mesh's arrays; edits made inside the arrays still show, and bump
    /// <see cref="Version"/>, which the worker's owner compares afterwards.
    /// </summary>
    internal Mesh ShareArrays()
    {
        var view = new Mesh(Name)
        {
            _vertices = _vertices,
            _normals = _normals,
            _uvs = _uvs,
            _colors = _colors,
            _subMeshes = (int[][])_subMeshes.Clone(),
            _bounds = _bounds,
        };
        view.Version = Version;
        return view;
    }

    /// <summary>
    /// Checks the mesh for what would break drawing or cutting: attributes of the wrong length,
    /// indices out of range. Returns null when the mesh is sound, else a message naming the fault.
    /// </summary>
    public string? FindProblem()
    {
        var n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n)
        {
            return $"mesh '{Name}': {_normals.Length} normals for {n} vertices";
        }

        if (_uvs.Length != 0 && _uvs.Length != n)
        {
            return $"mesh '{Name}': {_uvs.Length} texture coordinates for {n} vertices";
        }

        if (_colors.Length != 0 && _colors.Length != n)
        {
            return $"mesh '{Name}': {_colors.Length} colours for {n} vertices";
        }

        for (var s = 0; s < _subMeshes.Length; s++)
        {
            var list = _subMeshes[s];
            for (var i = 0; i < list.Length; i++)
            {
                if ((uint)list[i] >= (uint)n)
                {
                    return $"mesh '{Name}': sub-mesh {s} index {i} is {list[i]} but the mesh has {n} vertices";
                }
            }
        }

        return null;
    }

    public override string ToString() => $"Mesh '{Name}' ({_vertices.Length} vertices, {TriangleCount} triangles, {_subMeshes.Length} sub-meshes)";

    private void Set<T>(ref T[] field, T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        field = value;
        MarkChanged();
    }
}
