namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>A remote-configuration source could not deliver a usable document; the message is safe to log.</summary>
public sealed class RemoteConfigException : Exception
{
    public RemoteConfigException()
    {
    }

    public RemoteConfigException(string message)
        : base(message)
    {
    }

    public RemoteConfigException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
