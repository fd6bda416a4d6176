using EngineMesh = Slashfall.Engine.Rendering.Mesh;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Engine meshes on the graphics card, one entry per mesh object. A mesh is uploaded when first
/// drawn, refreshed only when its version changes, and let go after it has not been drawn for
/// <see cref="IdleFramesBeforeRelease"/> frames (cut pieces come and go all the time).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    public const int IdleFramesBeforeRelease = 300;

    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = [];
    private readonly List<EngineMesh> _idle = [];
    private readonly MeshChunker _chunker = new();

    public int Count => _meshes.Count;

    /// <summary>Chunks made anew since start (first uploads and re-creations that did not fit).</summary>
    public long ChunksCreated { get; private set; }

    /// <summary>The last frame in which a chunk was made (0: none yet); rewrites in place do not count.</summary>
    public int LastCreationFrame { get; private set; }

    /// <summary>The card's copy of <paramref name="mesh"/>, brought up to date, marked used in <paramref name="frame"/>.</summary>
    public GpuMesh Get(EngineMesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh);
            _meshes[mesh] = gpu;
        }

        var created = gpu.Refresh(_chunker);
        if (created > 0)
        {
            ChunksCreated += created;
            LastCreationFrame = frame;
        }

        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Releases meshes not drawn in the last <see cref="IdleFramesBeforeRelease"/> frames.</summary>
    public void ReleaseIdle(int frame)
    {
        foreach (var (mesh, gpu) in _meshes)
        {
            if (frame - gpu.LastUsedFrame > IdleFramesBeforeRelease)
            {
                _idle.Add(mesh);
            }
        }

        foreach (var mesh in _idle)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }

        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            gpu.Dispose();
        }

        _meshes.Clear();
    }
}
