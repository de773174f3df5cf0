namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>Reads a stream to its end, refusing it as soon as it grows past the cap.</summary>
internal static class BoundedRead
{
    public static async Task<byte[]> ReadAllAsync(Stream stream, int maxBytes, CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(16 * 1024, maxBytes + 1)];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > maxBytes)
            {
                throw new RemoteConfigException($"the document is more than the {maxBytes} bytes allowed");
            }

            buffer.Write(chunk, 0, read);
        }
    }
}
