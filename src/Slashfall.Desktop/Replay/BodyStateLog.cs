using System.Globalization;
using Slashfall.Engine;
using Slashfall.Engine.Physics;

namespace Slashfall.Desktop.Replay;

/// <summary>
/// One line per frame with a hash of where every rigid body is: the count of bodies and a 64-bit
/// hash of their positions and rotations, bit for bit, in hierarchy order. Two runs of the same
/// recording give the same file exactly when their physics went the same way.
/// </summary>
internal sealed class BodyStateLog : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly List<Rigidbody> _bodies = [];

    public BodyStateLog(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(path, append: false) { NewLine = "\n" };
    }

    /// <summary>The hash of every body's pose in <paramref name="scene"/>, and how many bodies there are.</summary>
    public static ulong Hash(Scene scene, List<Rigidbody> scratch, out int count)
    {
        scratch.Clear();
        foreach (var root in scene.Roots)
        {
            root.GetComponentsInChildren(scratch);
        }

        var hash = 14695981039346656037UL;
        foreach (var body in scratch)
        {
            var t = body.Transform;
            hash = Mix(hash, t.Position.X);
            hash = Mix(hash, t.Position.Y);
            hash = Mix(hash, t.Position.Z);
            hash = Mix(hash, t.Rotation.X);
            hash = Mix(hash, t.Rotation.Y);
            hash = Mix(hash, t.Rotation.Z);
            hash = Mix(hash, t.Rotation.W);
        }

        count = scratch.Count;
        return hash;
    }

    public void Write(int frame, Scene scene)
    {
        var hash = Hash(scene, _bodies, out var count);
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{frame},\"bodies\":{count},\"hash\":\"{hash:x16}\"}}"));
    }

    public void Dispose() => _writer.Dispose();

    private static ulong Mix(ulong hash, float value)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(value);
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }

        return hash;
    }
}
