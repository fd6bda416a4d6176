/*
 * Times two ways of adding the same object tree to one shared scene: running the builder again, or
 * instantiating the tree that setup built once. Both leave their result in the scene, so the
 * cleanup after each iteration removes every root but the copy source.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine;

namespace Slashfall.Benchmarks;

/// <summary>Copying a 30-object hierarchy with 60 components against building the same hierarchy by hand.</summary>
[MemoryDiagnoser]
public class CopyBenchmarks
{
    private Scene _scene = null!;
    private GameObject _original = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _original = Build(_scene);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        // The array is a snapshot, so destroying roots cannot disturb the enumeration.
        foreach (var root in _scene.Roots.ToArray())
        {
            if (!ReferenceEquals(root, _original))
            {
                _scene.Destroy(root);
            }
        }

        _scene.Tick(0f);
    }

    [Benchmark(Baseline = true)]
    public GameObject BuildByHand() => Build(_scene);

    [Benchmark]
    public GameObject Copy() => _scene.Instantiate(_original);

    private static GameObject Build(Scene scene)
    {
        var root = scene.CreateObject("root");
        var parent = root;
        for (var i = 0; i < 30; i++)
        {
            var obj = i == 0 ? root : scene.CreateObject("limb", parent.Transform);
            obj.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            var data = obj.AddComponent<LimbData>();
            data.mass = 2f;
            data.name = "limb";
            // The reference stays inside the hierarchy: the root points to itself, every other
            // object to its parent.
            data.neighbour = parent;
            data.points = [Vector3.One, Vector3.UnitX];
            var link = obj.AddComponent<LimbLink>();
            link.owner = root;
            link.strength = 3;
            // Every third object becomes the next parent: objects 1 and 2 hang under the root, 3
            // to 5 under 2, 6 to 8 under 5, which puts object 29 ten levels below the root.
            if (i % 3 == 2)
            {
                parent = obj;
            }
        }

        return root;
    }

    public sealed class LimbData : Component
    {
        public float mass;
        public string name = "";
        public GameObject? neighbour;
        public Vector3[] points = [];
    }

    public sealed class LimbLink : Component
    {
        public GameObject? owner;
        public int strength;
    }
}
