using BenchmarkDotNet.Attributes;
using Slashfall.Engine.Storage;

namespace Slashfall.Benchmarks;

/// <summary>
/// Reads come from memory and should cost about what a dictionary lookup costs, without
/// allocating; a set waits for its SQLite commit, so it is measured against the same baseline.
/// </summary>
[MemoryDiagnoser]
#pragma warning disable CA1001 // BenchmarkDotNet closes the store through [GlobalCleanup], not IDisposable.
public class StoredSettingsBenchmarks
{
    private const string Key = "level_count";

    private readonly Dictionary<string, int> _dictionary = new(StringComparer.Ordinal);
    private string _directory = "";
    private StoredSettings _settings = null!;
    private int _next;
#pragma warning restore CA1001

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "slashfall-settings-bench-" + Guid.NewGuid().ToString("N"));
        _settings = new StoredSettings(_directory);
        for (var i = 0; i < 64; i++)
        {
            _dictionary[$"key{i}"] = i;
            _settings.SetInt($"key{i}", i);
            _settings.SetString($"text{i}", $"skin{i}");
        }

        _dictionary[Key] = 7;
        _settings.SetInt(Key, 7);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _settings.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int DictionaryLookup() => _dictionary.TryGetValue(Key, out var value) ? value : 1;

    [Benchmark]
    public int CachedGetInt() => _settings.GetInt(Key, 1);

    [Benchmark]
    public string CachedGetString() => _settings.GetString("text5", "default");

    [Benchmark]
    public void WrittenThroughSetInt() => _settings.SetInt(Key, ++_next);
}
