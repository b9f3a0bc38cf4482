/*
 * Fills a store in a uniquely named temporary directory, then times serialising alone and a full
 * flush, so the difference shows the cost of the file system. Both benchmarks change one key
 * before they work, and Cleanup deletes the directory with all it holds.
 */
using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Core;
using Tessaril.Engine.Storage;

namespace Tessaril.Bench.Engine;

/// <summary>Writing a preference store of 2,000 keys: serialise, temporary file, flush to disk, rename.</summary>
[MemoryDiagnoser, MedianColumn]
public class PrefsFlushBenchmark
{
    private string _dir = "";
    private PreferenceStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _dir = Path.Combine(Path.GetTempPath(), "tessaril-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _store = PreferenceStore.Open(Path.Combine(_dir, "prefs.json"));
        for (int i = 0; i < 2000; i++)
        {
            // The remainder spreads the keys over three value types: 667 integers, 667 floats and
            // 666 strings.
            switch (i % 3)
            {
                case 0: _store.SetInt($"vnbubbles_{i}levelstars", i); break;
                case 1: _store.SetFloat($"KEY_TIMER_{i}", i * 0.25f); break;
                default: _store.SetString($"achievement_{i}", $"03/14/2026 10:{i % 60:00}:00"); break;
            }
        }
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    /// <summary>The store's own share of a flush, without the file system.</summary>
    [Benchmark]
    public int SerializeOf2000Keys()
    {
        _store.SetInt("vnbubbles_coins", _n++);
        return _store.Serialize().Length;
    }

    [Benchmark]
    public void FlushOf2000Keys()
    {
        // The counter gives the key a new value on each call, so there is a real change to write
        // each time.
        _store.SetInt("vnbubbles_coins", _n++);
        _store.Flush();
    }
}
