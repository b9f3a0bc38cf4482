using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;

namespace Tessaril.Desktop;

/// <summary>
/// What the log says about frame timing: the longest frame of each scene's first second (a stall
/// while a scene builds shows here) and, at quit, the median intervals between frames and between drawn frames.
/// Counts into a fixed histogram, so a frame allocates nothing.
/// </summary>
internal sealed class FrameStats
{
    private const double BinSeconds = 0.0001;
    private const int Bins = 5000;

    private readonly int[] _drawnIntervals = new int[Bins];
    private readonly int[] _frameIntervals = new int[Bins];
    private long _frames, _drawn;
    private double _lastStart = -1, _lastDrawn = -1;
    private Scene? _lastActive, _scene;
    private double _sceneShownAt;
    private double _sceneLongest;

    public long Frames => _frames;
    public long Drawn => _drawn;

    /// <summary>A frame starts at this time (seconds); the interval since the last start counts for the scene being watched.</summary>
    public void FrameStarted(double now)
    {
        if (_lastStart >= 0) _frameIntervals[Bin(now - _lastStart)]++;
        if (_lastStart >= 0 && _scene != null)
        {
            _sceneLongest = Math.Max(_sceneLongest, now - _lastStart);
            if (now - _sceneShownAt >= 1.0) EndSceneWatch();
        }
        _lastStart = now;
        _frames++;
    }

    /// <summary>After the frame's step: a scene that became active in it is watched for a second from this frame's start.</summary>
    public void Stepped(Scene active)
    {
        if (ReferenceEquals(active, _lastActive)) return;
        _lastActive = active;
        EndSceneWatch();
        _scene = active;
        _sceneShownAt = _lastStart;
        _sceneLongest = 0;
    }

    public void FrameDrawn(double now)
    {
        if (_lastDrawn >= 0)
            _drawnIntervals[Bin(now - _lastDrawn)]++;
        _lastDrawn = now;
        _drawn++;
    }

    private void EndSceneWatch()
    {
        if (_scene == null) return;
        Log.Info($"scene {_scene.Name}: longest frame of its first second {_sceneLongest * 1000:0.0} ms");
        _scene = null;
    }

    private static int Bin(double seconds) => Math.Clamp((int)(seconds / BinSeconds), 0, Bins - 1);

    /// <summary>Median interval between drawn frames in milliseconds, or NaN before two were drawn.</summary>
    public double MedianDrawnInterval() => Median(_drawnIntervals, _drawn - 1);

    /// <summary>Median interval between the starts of two frames in milliseconds, or NaN before two ran.</summary>
    public double MedianFrameInterval() => Median(_frameIntervals, _frames - 1);

    private static double Median(int[] histogram, long total)
    {
        long seen = 0;
        if (total <= 0) return double.NaN;
        for (int i = 0; i < Bins; i++)
        {
            seen += histogram[i];
            if (seen * 2 >= total) return (i + 0.5) * BinSeconds * 1000;
        }
        return Bins * BinSeconds * 1000;
    }

    public void LogSummary()
    {
        EndSceneWatch();
        Log.Info($"drew {_drawn} of {_frames} frames; median interval between drawn frames {MedianDrawnInterval():0.00} ms, between frames {MedianFrameInterval():0.00} ms");
    }
}
