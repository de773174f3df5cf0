namespace Whisk.Proxy.Configuration;

/// <summary>
/// The header values callers must send. Each configured key is checked; a key left empty is not asked for.
/// With no key at all the proxy only agrees to listen on loopback.
/// </summary>
public sealed record AuthOptions
{
    /// <summary>The complete expected "Authorization" value, e.g. <c>Bearer s3cret</c>.</summary>
    public string? Authorization { get; init; }

    /// <summary>The expected "AccessKey" value.</summary>
    public string? AccessKey { get; init; }

    /// <summary>
    /// Whether /chatGPT asks for the keys too. Null means: only when listening beyond loopback, because the game's
    /// question request carries no key of its own and a loopback proxy serves this machine only.
    /// </summary>
    public bool? ChatGptRequiresKeys { get; init; }

    public bool HasKeys => !string.IsNullOrEmpty(Authorization) || !string.IsNullOrEmpty(AccessKey);

    public override string ToString() =>
        $"{{ Authorization = {(string.IsNullOrEmpty(Authorization) ? "(none)" : "(set)")}, AccessKey = {(string.IsNullOrEmpty(AccessKey) ? "(none)" : "(set)")}, ChatGptRequiresKeys = {(ChatGptRequiresKeys?.ToString() ?? "auto")} }}";
}
