namespace Whisk.Proxy.Configuration;

/// <summary>The proxy cannot start as configured; <see cref="Exception.Message"/> says what to change.</summary>
public sealed class ProxyConfigurationException : Exception
{
    public ProxyConfigurationException()
    {
    }

    public ProxyConfigurationException(string message)
        : base(message)
    {
    }

    public ProxyConfigurationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ProxyConfigurationException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; } = [];
}
