using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Benchmarks;

/// <summary>
/// Two checks for work on the plane cutter, run on their own rather than as BenchmarkDotNet jobs.
/// <c>plane-cut identity</c> hashes every output array of a fixed set of cuts, so a faster cutter
/// can be shown to give the same halves to the bit: 1,200 seeded cuts of spheres of 100, 1k and
/// 10k triangles, with and without caps, some planes running exactly through vertex rings; then 200
/// cuts of a coloured two-part sphere, some with the caps joining an existing sub-mesh.
/// <c>plane-cut time [triangles]</c> takes the fastest of many batches of the floor and both cuts, in turns in one process, so a
/// noisy machine slows all three alike.
/// </summary>
internal static class PlaneCutProbe
{
    public static int Run(string[] args)
    {
        var mode = args.Length > 1 ? args[1] : "identity";
        if (mode == "identity")
        {
            Console.WriteLine($"plane cut identity: {Identity():X16}");
            return 0;
        }

        if (mode == "time")
        {
            var triangles = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1_000;
            var seconds = args.Length > 3 ? double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 3.0;
            Time(triangles, seconds);
            return 0;
        }

        if (mode == "loop")
        {
            // A steady stream of 1k cuts with caps, for a sampling profiler to look at.
            var bench = new PlaneCutBenchmarks { Triangles = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1_000 };
            bench.Setup();
            var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 5;
            var sink = 0;
            while (Stopwatch.GetTimestamp() < until)
            {
                for (var i = 0; i < 1_000; i++)
                {
                    sink += bench.CutWithCaps().VertexCount;
                }
            }

            Console.WriteLine(sink);
            return 0;
        }

        Console.Error.WriteLine("plane-cut identity | plane-cut time [triangles] [seconds] | plane-cut loop [triangles]");
        return 2;
    }

    private static ulong Identity()
    {
        var hash = new Fnv();
        var withCaps = new PlaneCutter();
        var withoutCaps = new PlaneCutter { FillCaps = false };
        foreach (var triangles in new[] { 100, 1_000, 10_000 })
        {
            var sphere = SlicingMeshes.SphereWithTriangles(triangles);
            var random = new Random(triangles);
            for (var k = 0; k < 200; k++)
            {
                var plane = RandomPlane(random, sphere, k);
                foreach (var cutter in new[] { withCaps, withoutCaps })
                {
                    Hash(ref hash, cutter, sphere, plane, -1);
                }
            }
        }

        // Colours, two sub-meshes, and the caps joining one of them as a half cut again does.
        var coloured = ColouredTwoPartSphere();
        var again = new Random(7);
        for (var k = 0; k < 100; k++)
        {
            var plane = RandomPlane(again, coloured, k);
            Hash(ref hash, withCaps, coloured, plane, k % 3 == 0 ? 1 : -1);
            Hash(ref hash, withoutCaps, coloured, plane, -1);
        }

        return hash.Value;
    }

    private static Plane RandomPlane(Random random, Mesh mesh, int k)
    {
        if (k % 10 == 0)
        {
            // Straight through a ring of vertices: every ring point lies on the plane.
            var vertex = mesh.Vertices[random.Next(mesh.VertexCount)];
            return new Plane(Vector3.UnitZ, -vertex.Z);
        }

        var normal = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
        if (normal.LengthSquared() < 1e-4f)
        {
            normal = Vector3.UnitY;
        }

        return new Plane(Vector3.Normalize(normal), (random.NextSingle() * 2 - 1) * 0.9f);
    }

    private static void Hash(ref Fnv hash, PlaneCutter cutter, Mesh mesh, Plane plane, int capSubMesh)
    {
        if (!cutter.TryCut(mesh, plane, capSubMesh, out var result))
        {
            hash.Add(0xDEAD);
            return;
        }

        foreach (var half in new[] { result.Positive, result.Negative })
        {
            hash.Add(MemoryMarshal.AsBytes(half.Vertices.AsSpan()));
            hash.Add(MemoryMarshal.AsBytes(half.Normals.AsSpan()));
            hash.Add(MemoryMarshal.AsBytes(half.Uvs.AsSpan()));
            hash.Add(MemoryMarshal.AsBytes(half.Colors.AsSpan()));
            hash.Add((ulong)half.SubMeshCount);
            for (var s = 0; s < half.SubMeshCount; s++)
            {
                hash.Add(MemoryMarshal.AsBytes(half.GetTriangles(s).AsSpan()));
            }

            var bounds = new[] { half.Bounds.Min, half.Bounds.Max };
            hash.Add(MemoryMarshal.AsBytes(bounds.AsSpan()));
        }

        var cap = new[] { result.CapCenter.X, result.CapCenter.Y, result.CapCenter.Z, result.CapArea };
        hash.Add(MemoryMarshal.AsBytes(cap.AsSpan()));
    }

    private static Mesh ColouredTwoPartSphere()
    {
        var mesh = SlicingMeshes.SphereWithTriangles(1_000);
        var colors = new Vector4[mesh.VertexCount];
        for (var i = 0; i < colors.Length; i++)
        {
            var p = mesh.Vertices[i];
            colors[i] = new Vector4(p.X * 0.5f + 0.5f, p.Y * 0.5f + 0.5f, p.Z * 0.5f + 0.5f, 1f);
        }

        mesh.Colors = colors;
        var all = mesh.GetTriangles(0);
        var split = all.Length / 6 * 3;
        mesh.SetTriangles(all[..split], 0);
        mesh.SetTriangles(all[split..], 1);
        return mesh;
    }

    private static void Time(int triangles, double seconds)
    {
        var bench = new PlaneCutBenchmarks { Triangles = triangles };
        bench.Setup();
        // Batches long enough that each holds its share of collections: the halves are garbage.
        var batch = Math.Max(1, 2_000_000 / triangles);
        double floor = double.MaxValue, caps = double.MaxValue, open = double.MaxValue;
        var until = Stopwatch.GetTimestamp() + (long)(Stopwatch.Frequency * seconds);
        var sink = 0;
        while (Stopwatch.GetTimestamp() < until)
        {
            floor = Math.Min(floor, Batch(batch, () => sink += bench.Floor()));
            caps = Math.Min(caps, Batch(batch, () => sink += bench.CutWithCaps().VertexCount));
            open = Math.Min(open, Batch(batch, () => sink += bench.CutWithoutCaps().VertexCount));
        }

        Console.WriteLine($"{triangles} triangles, best of batches of {batch}: floor {floor:F2} us, with caps {caps:F2} us ({caps / floor:F2}x), without caps {open:F2} us ({open / floor:F2}x)  [{sink & 1}]");
    }

    private static double Batch(int count, Action cut)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < count; i++)
        {
            cut();
        }

        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
    }

    private struct Fnv
    {
        private ulong _value;
        private bool _started;

        public readonly ulong Value => _started ? _value : 0xCBF29CE484222325ul;

        public void Add(ulong word)
        {
            Span<ulong> one = [word];
            Add(MemoryMarshal.AsBytes(one));
        }

        public void Add(ReadOnlySpan<byte> bytes)
        {
            if (!_started)
            {
                _value = 0xCBF29CE484222325ul;
                _started = true;
            }

            foreach (var b in bytes)
            {
                _value = (_value ^ b) * 0x100000001B3ul;
            }

            // The length too, so that bytes cannot move between arrays unseen.
            _value = (_value ^ (ulong)bytes.Length) * 0x100000001B3ul;
        }
    }
}
