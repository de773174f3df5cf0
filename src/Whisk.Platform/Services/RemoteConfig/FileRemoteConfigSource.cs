namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>A remote-configuration document kept in a local file, read afresh on every fetch.</summary>
public sealed class FileRemoteConfigSource : IRemoteConfigSource
{
    public FileRemoteConfigSource(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    public string Description => FilePath;

    public async Task<byte[]> LoadAsync(int maxBytes, CancellationToken cancellationToken)
    {
        try
        {
            var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.Asynchronous);
            await using (stream.ConfigureAwait(false))
            {
                if (stream.Length > maxBytes)
                {
                    throw new RemoteConfigException($"the file is {stream.Length} bytes, more than the {maxBytes} bytes allowed");
                }

                // The length is checked again while reading: the file may grow under us.
                return await BoundedRead.ReadAllAsync(stream, maxBytes, cancellationToken).ConfigureAwait(false);
            }
        }
        catch (FileNotFoundException)
        {
            throw new RemoteConfigException("the file does not exist");
        }
        catch (DirectoryNotFoundException)
        {
            throw new RemoteConfigException("the file's folder does not exist");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigException($"the file could not be read: {ex.Message}", ex);
        }
    }
}
