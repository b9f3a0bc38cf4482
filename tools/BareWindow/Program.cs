using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a window of the given size and draws one scene every frame at 60 fps (a gradient, a few
// circles, a line of text) until it has run for the given seconds; 0 quits after the first frame.
// Prints the time from launch to the first drawn frame and, at the end, the median frame interval.
// Usage: BareWindow [width] [height] [seconds]
int width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
int height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
double seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 10;
var launched = Process.GetCurrentProcess().StartTime;

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
InitWindow(width, height, "Bare Raylib window");
SetTargetFPS(60);

var clock = Stopwatch.StartNew();
var intervals = new List<double>();
double last = -1;
long frames = 0;
while (!WindowShouldClose())
{
    BeginDrawing();
    ClearBackground(new Color(8, 10, 24, 255));
    DrawRectangleGradientV(0, 0, width, height, new Color(60, 120, 200, 255), new Color(20, 30, 70, 255));
    for (int i = 0; i < 24; i++)
        DrawCircle(40 + i % 6 * 90, 120 + i / 6 * 90, 38, ColorFromHSV(i * 15f, 0.7f, 0.9f));
    DrawText("Bare Raylib window", 20, height - 60, 32, Color.RayWhite);
    EndDrawing();

    double now = clock.Elapsed.TotalSeconds;
    if (frames++ == 0)
        Console.WriteLine(FormattableString.Invariant($"first frame at {(DateTime.Now - launched).TotalMilliseconds:0} ms"));
    if (last >= 0) intervals.Add(now - last);
    last = now;
    if (now >= seconds) break;
}
intervals.Sort();
double median = intervals.Count > 0 ? intervals[intervals.Count / 2] * 1000 : double.NaN;
Console.WriteLine(FormattableString.Invariant($"drew {frames} frames; median interval between drawn frames {median:0.00} ms"));
CloseWindow();
