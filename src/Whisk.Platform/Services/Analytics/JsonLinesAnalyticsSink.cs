using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Services.Analytics;

/// <summary>
/// Appends each record to a file as one JSON object a line:
/// <c>{"time":"…Z","realtime":1.5,"route":"design","name":"…","fields":{…}}</c>.
/// Each line is one append of the whole line, so a crash never leaves half of one. When the file cannot be
/// written (read-only folder, disk full) the sink says so once and stops trying; the game is never told.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    // The file is read by people and scripts, never put into a page, so names stay legible.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly JsonLinesFile _file;

    public JsonLinesAnalyticsSink(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _file = new JsonLinesFile(path, "Analytics", "events are kept in memory only for this run");
    }

    public string FilePath => _file.FilePath;

    /// <summary>True once a write failed; nothing more goes to the file in this run.</summary>
    public bool HasFailed => _file.HasFailed;

    public void Write(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!HasFailed)
        {
            _file.Append(ToJsonLine(record));
        }
    }

    /// <summary>The bytes of one line, newline included.</summary>
    public static byte[] ToJsonLine(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", record.UtcTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteNumber("realtime", Math.Round(record.Realtime, 3));
            json.WriteString("route", record.RouteName);
            json.WriteString("name", record.Name);
            json.WriteStartObject("fields");
            foreach (var (name, value) in record.Fields)
            {
                WriteField(json, name, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteField(Utf8JsonWriter json, string name, object value)
    {
        switch (value)
        {
            case string text:
                json.WriteString(name, text);
                break;
            case bool flag:
                json.WriteBoolean(name, flag);
                break;
            case int whole:
                json.WriteNumber(name, whole);
                break;
            case long whole:
                json.WriteNumber(name, whole);
                break;
            case float number when float.IsFinite(number):
                json.WriteNumber(name, number);
                break;
            case double number when double.IsFinite(number):
                json.WriteNumber(name, number);
                break;
            case IFormattable formattable:
                json.WriteString(name, formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteString(name, value.ToString());
                break;
        }
    }
}
