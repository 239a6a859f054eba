using System.Diagnostics;
using System.Text.Json;

namespace Brightmoor.Desktop.Tests;

public class BenchReportTests
{
    [Fact]
    public void The_line_is_one_json_object_with_the_measured_figures_only()
    {
        var times = new FrameTimes(200);
        for (int i = 1; i <= 100; i++) times.Add(Stopwatch.Frequency * i / 1000); // 1 ms .. 100 ms
        var report = new BenchReport { Mode = "headless", RealTime = 1234.56, BytesPerFrame = 0, StartupMs = 90, PeakMiB = 60, LoadFrameMs = double.NaN };
        report.SetFrameTimes(times);

        var line = report.ToJsonLine();
        Assert.DoesNotContain('\n', line);
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal(("bench", "headless", 100), (json.GetProperty("event").GetString(), json.GetProperty("mode").GetString(), json.GetProperty("frames").GetInt32()));
        Assert.Equal(50.5, json.GetProperty("msPerFrame").GetDouble(), 3);
        Assert.Equal(99, json.GetProperty("p99Ms").GetDouble(), 3);
        Assert.Equal(100, json.GetProperty("maxMs").GetDouble(), 3);
        Assert.Equal(0, json.GetProperty("bytesPerFrame").GetDouble());
        // Strictly longer than a 60 Hz frame (17 ms .. 100 ms) and than 20 ms (21 ms .. 100 ms).
        Assert.Equal((0.84, 0.8), (json.GetProperty("over16Share").GetDouble(), json.GetProperty("over20Share").GetDouble()));
        // Not measured (window figures) or not a number: left out, so the line stays valid JSON.
        foreach (var absent in new[] { "loadFrameMs", "floorMsPerFrame", "floorRatio", "floorP99Ms", "collections" })
            Assert.False(json.TryGetProperty(absent, out _), absent);
    }
}
