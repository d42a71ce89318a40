using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Raylib;
using Window.Benchmarks;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The bare window: a raylib window drawing one frozen frame of a level, taken from the game's own render list
// (bench/Game.Benchmarks -- --capture-draws FILE), through the engine's renderer (the same meshes, materials,
// shaders, shadow pass and number of UI draws) and nothing else: no game code, no scene or content loading,
// no physics, no UI layout, no sound. The anchor for the window's frame time, start-up and memory.
//   bare-window CAPTURE [--frames N] [--size WxH] [--quality low|medium|high] [--report PATH] [--screenshot PNG]
var started = Process.GetCurrentProcess().StartTime;
if (args.Length == 0 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: bare-window CAPTURE [--frames N] [--size WxH] [--quality low|medium|high] [--report PATH] [--screenshot PNG]");
    return 2;
}
string capturePath = args[0];
int frames = 600, width = 540, height = 960;
int? quality = null;
string? reportPath = null, screenshotPath = null;
for (int i = 1; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
    switch (args[i])
    {
        case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--size":
            var parts = Next().Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--quality":
            var name = Next();
            quality = Array.IndexOf(new[] { "low", "medium", "high" }, name);
            if (quality < 0) { Console.Error.WriteLine($"bare-window: --quality must be low, medium or high, not '{name}'."); return 2; }
            break;
        case "--report": reportPath = Next(); break;
        case "--screenshot": screenshotPath = Next(); break;
        default: Console.Error.WriteLine($"bare-window: unknown option {args[i]}"); return 2;
    }
}

var capture = DrawCapture.Read(capturePath);
// As the game's window opens: resizable, kept running unfocused, 4x multisampling, its own pace.
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.Msaa4xHint);
RL.InitWindow(width, height, "bare window");
if (!RL.IsWindowReady()) { Console.Error.WriteLine("bare-window: no window could be opened"); return 3; }
RL.SetTargetFPS(0);

var runtime = new Runtime();
runtime.MakeCurrent();
var world = RenderWorld.Of(runtime);
var scene = BareScene.Build(capture, world);
if (quality is { } q) world.ApplyQualityLevel(q);
var backend = new RaylibRenderBackend();
var stats = new DesktopFrameStats();
double firstFrameSeconds = 0;
long lastStart = 0;
const double FrameSeconds = 1.0 / 60.0;
for (int frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
{
    long passStart = Stopwatch.GetTimestamp();
    long allocated = GC.GetAllocatedBytesForCurrentThread();
    RL.BeginDrawing();
    scene.FillUI(world.UI, RL.GetScreenWidth(), RL.GetScreenHeight());
    backend.Render(world);
    if (frame == frames - 1 && screenshotPath is not null)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, screenshotPath);
        RL.UnloadImage(image);
    }
    long presentStart = Stopwatch.GetTimestamp();
    RL.EndDrawing();
    long end = Stopwatch.GetTimestamp();
    double present = (end - presentStart) / (double)Stopwatch.Frequency;
    double interval = frame == 0 ? 0 : (passStart - lastStart) / (double)Stopwatch.Frequency;
    lastStart = passStart;
    stats.Add((end - passStart) / (double)Stopwatch.Frequency, backend.LastRenderSeconds + present, present, interval,
        GC.GetAllocatedBytesForCurrentThread() - allocated, backend.LastRenderAllocatedBytes);
    if (frame == 0) firstFrameSeconds = (DateTime.Now - started).TotalSeconds;
    // Paced like the game's window at 60 frames a second, so the rasteriser's threads rest between frames as they do there.
    while (true)
    {
        double left = FrameSeconds - (Stopwatch.GetTimestamp() - passStart) / (double)Stopwatch.Frequency;
        if (left <= 0) break;
        RL.WaitTime(Math.Min(left, 0.002));
        RL.PollInputEvents();
    }
}
var graphics = new
{
    renderer = GlInfo.LastRenderer,
    qualityLevel = world.QualityLevel,
    shadows = world.Shadows,
    shadowMapSize = world.ShadowMapSize,
    shadowRefreshInterval = world.ShadowRefreshInterval,
};
backend.Dispose();
RL.CloseWindow();

if (reportPath is not null)
{
    var report = new Dictionary<string, object?>
    {
        ["program"] = "bare-window",
        ["capture"] = new { level = capture.Level, draws = capture.Draws.Count, meshes = capture.Meshes.Count, uiCommands = capture.UI.Count },
        ["frames"] = stats.Frames,
        ["frameStatistics"] = stats.Summary(),
        ["startup"] = new { firstDrawnFrameSeconds = Math.Round(firstFrameSeconds, 3) },
        ["graphics"] = graphics,
        ["peakMemoryMiB"] = PeakMemory.MiB(),
    };
    File.WriteAllText(reportPath, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
}
return 0;
