using System.Text;

namespace Whisk.Game.Tests.Support;

/// <summary>One request exactly as it reached the stand-in proxy: the raw head and the body bytes.</summary>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>The body as text; the game sends plain ASCII.</summary>
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>Every value of the header <paramref name="name"/> (case-insensitive), in order.</summary>
    public IReadOnlyList<string> HeaderValues(string name) =>
        Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).ToArray();

    public string? Header(string name) => HeaderValues(name).FirstOrDefault();
}
