using System.Security.Cryptography;

namespace Whisk.Proxy.Hosting;

/// <summary>
/// Unpredictable bytes for the run's keys and the completion ids, straight from the kernel. The platform generator
/// would give the same quality, but on Linux it loads OpenSSL, several megabytes resident in a game that has no
/// other use for it; where the device cannot be read, that generator is used after all.
/// </summary>
internal static class KernelRandom
{
    private const string Device = "/dev/urandom";

    public static byte[] GetBytes(int count)
    {
        var bytes = new byte[count];
        if (OperatingSystem.IsWindows() || !TryRead(bytes))
        {
            RandomNumberGenerator.Fill(bytes);
        }

        return bytes;
    }

    private static bool TryRead(Span<byte> bytes)
    {
        try
        {
            using var device = new FileStream(Device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            device.ReadExactly(bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
