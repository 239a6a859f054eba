using System.Diagnostics;
using Raylib_cs;

// Opens a window the size of the game's, draws one cleared frame, closes, and prints the time from the
// process's start to that frame and the peak memory, as the game's window benchmark reports them.
int width = 540, height = 960;
if (args.Length == 1 && args[0].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("bare", 20, 20, 40, Color.White);
Raylib.EndDrawing();
double startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Raylib.CloseWindow();
double peakMiB = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
Console.WriteLine(FormattableString.Invariant($"{{\"event\":\"bench\",\"mode\":\"bareWindow\",\"startupMs\":{startupMs:F1},\"peakMiB\":{peakMiB:F1}}}"));
