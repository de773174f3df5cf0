namespace Whisk.Proxy;

internal static class Program
{
    private static Task<int> Main(string[] args) => ProxyServer.RunAsync(args);
}
