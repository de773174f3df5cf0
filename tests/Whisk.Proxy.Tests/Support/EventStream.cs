using System.Text.Json;

namespace Whisk.Proxy.Tests.Support;

/// <summary>A streamed answer taken apart: the data of each event, in order.</summary>
internal sealed record EventStream(IReadOnlyList<string> Events)
{
    public static async Task<EventStream> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        var events = text.Split("\n\n", StringSplitOptions.RemoveEmptyEntries)
            .Select(e =>
            {
                Assert.StartsWith("data: ", e, StringComparison.Ordinal);
                return e["data: ".Length..];
            })
            .ToList();
        return new EventStream(events);
    }

    public bool EndsWithDone => Events.Count > 0 && Events[^1] == "[DONE]";

    /// <summary>The non-empty <c>choices[0].delta.content</c> of each event, as a client collects them.</summary>
    public IReadOnlyList<string> Pieces => [.. Events.Where(e => e != "[DONE]").Select(e =>
    {
        var root = JsonDocument.Parse(e).RootElement;
        return root.TryGetProperty("choices", out var choices) && choices[0].GetProperty("delta").TryGetProperty("content", out var content)
            ? content.GetString() ?? string.Empty
            : string.Empty;
    }).Where(p => p.Length > 0)];

    public string Text => string.Concat(Pieces);
}
