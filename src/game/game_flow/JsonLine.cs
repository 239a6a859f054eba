using System.Text;
using System.Text.Json;

/// <summary>
/// One JSON object on one line, as the program prints them on standard output: <c>"event"</c> first,
/// then the fields <c>write</c> adds.
/// </summary>
public static class JsonLine
{
    public static string Of(string eventName, Action<Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", eventName);
            write(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
