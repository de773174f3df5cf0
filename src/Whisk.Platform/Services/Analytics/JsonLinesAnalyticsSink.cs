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

    public JsonLinesAnalyticsSink(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    /// <summary>True once a write failed; nothing more goes to the file in this run.</summary>
    public bool HasFailed { get; private set; }

    public void Write(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (HasFailed)
        {
            return;
        }

        var line = ToJsonLine(record);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            HasFailed = true;
            Log.Warning($"GT >> Analytics file {FilePath} could not be written ({ex.Message}); events are kept in memory only for this run");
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
