using System.Collections.Concurrent;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Render;

/// <summary>
/// Sprites' pixels, painted on workers for their first draw so that the frame loop never paints: ahead
/// of a scene, what its first frames show (on a few workers, while its load runs); and for a frame that
/// shows a sprite not painted yet, at once (on more workers), the frame not being shown until they are in
/// (see <see cref="Ready"/>). Pixels are handed over once, for the upload; those painted for a scene that
/// did not draw them are let go when the next scene starts.
/// </summary>
public sealed class SpritePixels
{
    private readonly Func<Sprite, byte[]?> _paint;
    private readonly ParallelOptions _ahead, _now;
    private readonly ConcurrentDictionary<Sprite, Painting> _paintings = new();
    // What the frame being judged asks for (main thread only).
    private readonly List<(Sprite Sprite, TaskCompletionSource<byte[]?> Pixels)> _asked = new();
    private int _scene;

    private sealed record Painting(Task<byte[]?> Pixels, int Scene);

    /// <param name="paint">Paints a sprite into pixels ready for upload (any thread); null for none.</param>
    /// <param name="aheadWorkers">How many sprites are painted at once ahead of a scene.</param>
    /// <param name="nowWorkers">How many at once for a frame that waits for them.</param>
    public SpritePixels(Func<Sprite, byte[]?> paint, int aheadWorkers, int nowWorkers)
    {
        _paint = paint;
        _ahead = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, aheadWorkers) };
        _now = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, nowWorkers) };
    }

    /// <summary>Pixels painted or being painted and not yet taken.</summary>
    public int Count => _paintings.Count;

    /// <summary>Bytes of the pixels painted and not yet taken.</summary>
    public long Bytes => _paintings.Values.Sum(p => p.Pixels.IsCompletedSuccessfully ? p.Pixels.Result?.LongLength ?? 0 : 0);

    /// <summary>Starts painting, for the next scene, the sprites that are neither painted nor on their way.</summary>
    public void PaintAhead(IEnumerable<Sprite> sprites)
    {
        var batch = new List<(Sprite, TaskCompletionSource<byte[]?>)>();
        foreach (var s in sprites)
            if (Ask(s, Volatile.Read(ref _scene) + 1) is { } pixels) batch.Add((s, pixels));
        Start(batch.ToArray(), _ahead);
    }

    /// <summary>
    /// True when the pixels of every sprite that is not uploaded yet (no renderer data) are in; starts
    /// painting those that are neither in nor on their way.
    /// </summary>
    public bool Ready(ReadOnlySpan<DrawCommand> commands)
    {
        bool ready = true;
        Sprite? last = null;
        foreach (ref readonly var cmd in commands)
        {
            if (cmd.Sprite is not { RendererData: null } s || s == last) continue;
            last = s;
            if (_paintings.TryGetValue(s, out var p)) ready &= p.Pixels.IsCompleted;
            else
            {
                if (Ask(s, Volatile.Read(ref _scene)) is { } pixels) _asked.Add((s, pixels));
                ready = false;
            }
        }
        if (_asked.Count > 0)
        {
            Start(_asked.ToArray(), _now);
            _asked.Clear();
        }
        return ready;
    }

    /// <summary>
    /// The sprite's pixels, handed over (they are not kept here): the painted ones, those being painted
    /// once they are in, or painted now when nobody asked for them before.
    /// </summary>
    public byte[]? Take(Sprite sprite)
    {
        if (!_paintings.TryRemove(sprite, out var p)) return _paint(sprite);
        try { return p.Pixels.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Exception(e, $"painting sprite '{sprite.Name}'");
            return null;
        }
    }

    /// <summary>A scene started: pixels painted for the scenes before it and never taken are let go.</summary>
    public void SceneStarted()
    {
        int scene = Interlocked.Increment(ref _scene);
        foreach (var (sprite, p) in _paintings)
            if (p.Scene < scene && p.Pixels.IsCompleted) _paintings.TryRemove(new KeyValuePair<Sprite, Painting>(sprite, p));
    }

    /// <summary>Enters a sprite to paint for a scene; null when it is uploaded, painted or on its way.</summary>
    private TaskCompletionSource<byte[]?>? Ask(Sprite s, int scene)
    {
        if (s.RendererData != null || _paintings.ContainsKey(s)) return null;
        var pixels = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _paintings.TryAdd(s, new Painting(pixels.Task, scene)) ? pixels : null;
    }

    private void Start((Sprite Sprite, TaskCompletionSource<byte[]?> Pixels)[] batch, ParallelOptions workers)
    {
        if (batch.Length == 0) return;
        _ = Task.Run(() => Parallel.ForEach(batch, workers, job =>
        {
            try { job.Pixels.SetResult(_paint(job.Sprite)); }
            catch (Exception e) { job.Pixels.SetException(e); }
        }));
    }
}
