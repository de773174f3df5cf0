using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Services.AdRevenue;

/// <summary>
/// The game's own ad-revenue attribution: each record is kept in memory (the latest <see cref="Capacity"/>, for
/// tests and the automation dump) and appended as one JSON line to its own file beside the analytics file:
/// <c>{"time":"…Z","adPlatform":"…","currency":"USD","revenue":0.015,"network":"…"}</c>. A file that cannot be
/// written is reported once and left alone for the rest of the run. Main thread only, apart from <see cref="Records"/>.
/// </summary>
public sealed class AdRevenueAttribution
{
    public const int Capacity = 500;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Lock _gate = new();
    private readonly Queue<AdRevenueRecord> _records = new();
    private readonly IClock _clock;
    private readonly JsonLinesFile? _file;

    public AdRevenueAttribution(IClock clock, string? filePath = null)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _file = filePath is null ? null : new JsonLinesFile(filePath, "Ad revenue", "revenue is kept in memory only for this run");
    }

    /// <summary>The JSON Lines file, or null when records stay in memory only.</summary>
    public string? FilePath => _file?.FilePath;

    public bool HasFailed => _file?.HasFailed ?? false;

    /// <summary>The kept records, oldest first.</summary>
    public IReadOnlyList<AdRevenueRecord> Records
    {
        get
        {
            lock (_gate)
            {
                return [.. _records];
            }
        }
    }

    /// <summary>The engine's attribution, set on first use: in the data directory when the engine has one.</summary>
    public static AdRevenueAttribution For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<AdRevenueAttribution>() is { } existing)
        {
            return existing;
        }

        var service = new AdRevenueAttribution(engine.Clock, engine.Services.Find<DataPaths>()?.AdRevenuePath);
        engine.Services.Set(service);
        return service;
    }

    public AdRevenueRecord TrackAdRevenue(string adPlatform, string currencyCode, float revenue, string networkName)
    {
        var record = new AdRevenueRecord(adPlatform ?? string.Empty, currencyCode ?? string.Empty, revenue, networkName ?? string.Empty, _clock.UtcNow);
        lock (_gate)
        {
            _records.Enqueue(record);
            if (_records.Count > Capacity)
            {
                _records.Dequeue();
            }
        }

        Append(record);
        return record;
    }

    /// <summary>The bytes of one line, newline included.</summary>
    public static byte[] ToJsonLine(AdRevenueRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", record.UtcTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("adPlatform", record.AdPlatform);
            json.WriteString("currency", record.CurrencyCode);
            if (float.IsFinite(record.Revenue))
            {
                json.WriteNumber("revenue", record.Revenue);
            }
            else
            {
                json.WriteNull("revenue");
            }

            json.WriteString("network", record.NetworkName);
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Append(AdRevenueRecord record)
    {
        if (_file is { HasFailed: false } file)
        {
            file.Append(ToJsonLine(record));
        }
    }
}
