using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tessaril.Tools.BareWindow;
using static Raylib_cs.Raylib;

// Opens a window of the given size and draws one scene at 60 fps (a gradient, a few circles, a line of
// text) until it has run for the given seconds; 0 quits after the first frame. Prints the time from launch
// to the first drawn frame and, at the end, the median frame interval.
//   --skip-unchanged   draws a frame only when something may have changed, as the game does: the first
//                      frame, pointer or key input, a resize, and once a second; otherwise it sleeps until
//                      the next frame is due and reads the window's events
//   --frame-log FILE   a line per frame: start (ms after launch), work (ms until the picture is handed
//                      over, or until the frame's logic ends when nothing is drawn), drawn (1/0), "Bare"
// Usage: BareWindow [width] [height] [seconds] [--skip-unchanged] [--frame-log FILE]
var positional = new List<string>();
bool skip = false;
string? frameLogPath = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--skip-unchanged") skip = true;
    else if (args[i] == "--frame-log" && i + 1 < args.Length) frameLogPath = args[++i];
    else positional.Add(args[i]);
}
int width = positional.Count > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 540;
int height = positional.Count > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 960;
double seconds = positional.Count > 2 ? double.Parse(positional[2], CultureInfo.InvariantCulture) : 10;
var launched = Process.GetCurrentProcess().StartTime;

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
InitWindow(width, height, "Bare Raylib window");
SetTargetFPS(60);

using var frameLog = frameLogPath == null ? null : new StreamWriter(frameLogPath, false, new System.Text.UTF8Encoding(false), 1 << 16);
frameLog?.WriteLine("# start_ms work_ms drawn scene");
var clock = Stopwatch.StartNew();
double launchedMs = (DateTime.Now - launched).TotalMilliseconds;
var intervals = new List<double>();
double last = -1, lastDrawn = -1;
long frames = 0, drawnFrames = 0;
int shownWidth = width, shownHeight = height;
while (!WindowShouldClose())
{
    double start = clock.Elapsed.TotalSeconds;
    long startStamp = Stopwatch.GetTimestamp();
    bool draw = !skip || frames == 0 || start - lastDrawn >= 1.0 || GetMouseDelta() != System.Numerics.Vector2.Zero
        || IsMouseButtonDown(MouseButton.Left) || GetKeyPressed() != 0 || GetScreenWidth() != shownWidth || GetScreenHeight() != shownHeight;
    long workEnd;
    if (draw)
    {
        shownWidth = GetScreenWidth();
        shownHeight = GetScreenHeight();
        BeginDrawing();
        ClearBackground(new Color(8, 10, 24, 255));
        DrawRectangleGradientV(0, 0, width, height, new Color(60, 120, 200, 255), new Color(20, 30, 70, 255));
        for (int i = 0; i < 24; i++)
            DrawCircle(40 + i % 6 * 90, 120 + i / 6 * 90, 38, ColorFromHSV(i * 15f, 0.7f, 0.9f));
        DrawText("Bare Raylib window", 20, height - 60, 32, Color.RayWhite);
        if (frameLog != null)
        {
            Rlgl.DrawRenderBatchActive();
            Gl.Finish();
        }
        workEnd = Stopwatch.GetTimestamp();
        EndDrawing();
        lastDrawn = clock.Elapsed.TotalSeconds;
        drawnFrames++;
    }
    else
    {
        workEnd = Stopwatch.GetTimestamp();
        int ms = (int)((start + 1.0 / 60 - clock.Elapsed.TotalSeconds) * 1000);
        if (ms > 0) Thread.Sleep(ms);
        PollInputEvents();
    }
    frameLog?.Write(FormattableString.Invariant($"{launchedMs + start * 1000:0.000} {Stopwatch.GetElapsedTime(startStamp, workEnd).TotalMilliseconds:0.000} {(draw ? 1 : 0)} Bare\n"));

    double now = clock.Elapsed.TotalSeconds;
    if (frames++ == 0)
        Console.WriteLine(FormattableString.Invariant($"first frame at {(DateTime.Now - launched).TotalMilliseconds:0} ms"));
    if (draw)
    {
        if (last >= 0) intervals.Add(now - last);
        last = now;
    }
    if (now >= seconds) break;
}
intervals.Sort();
double median = intervals.Count > 0 ? intervals[intervals.Count / 2] * 1000 : double.NaN;
Console.WriteLine(FormattableString.Invariant($"drew {drawnFrames} of {frames} frames; median interval between drawn frames {median:0.00} ms"));
CloseWindow();
