using System.Text;
using System.Text.Json;

namespace Brightmoor.Desktop;

/// <summary>The one JSON line a benchmark prints at its end: <c>{"event":"bench","mode":...,figures}</c>, in the order added.</summary>
public sealed class BenchLine
{
    readonly List<(string name, double? number, string? text)> _fields = new();

    public BenchLine(string mode) { Add("mode", mode); }

    public BenchLine Add(string name, double value) { _fields.Add((name, value, null)); return this; }
    public BenchLine Add(string name, string value) { _fields.Add((name, null, value)); return this; }

    public override string ToString()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("event", "bench");
            foreach (var (name, number, text) in _fields)
            {
                if (text != null) w.WriteString(name, text);
                // Three decimals are more than the clocks resolve; whole numbers stay whole.
                else if (number is { } v && double.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 3));
                else w.WriteNull(name);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public void Print()
    {
        Console.Out.WriteLine(ToString());
        Console.Out.Flush();
    }
}
