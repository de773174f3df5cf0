namespace Whisk.Proxy.Protocol;

/// <summary>One turn of a conversation as the upstream sees it: "system", "user" or "assistant", and its text.</summary>
internal sealed record ChatMessage(string Role, string Content)
{
    public const string System = "system";

    public const string User = "user";

    public const string Assistant = "assistant";

    public static bool IsKnownRole(string role) => role is System or User or Assistant;
}
