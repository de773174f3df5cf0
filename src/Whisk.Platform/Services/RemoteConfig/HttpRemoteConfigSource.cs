using System.Net.Http;
using System.Net.Http.Headers;
using Whisk.Platform.Configuration;
using Whisk.Platform.Net;

namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>
/// A remote-configuration document served over https (plain http only on this machine), fetched with a plain GET
/// through the shared client. Redirects are not followed and the body is capped while it streams in.
/// </summary>
public sealed class HttpRemoteConfigSource : IRemoteConfigSource
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient _client;

    public HttpRemoteConfigSource(Uri uri, HttpClient? client = null)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!HttpPolicy.Evaluate(uri, out var reason))
        {
            throw new ArgumentException($"Remote configuration from {HttpPolicy.Describe(uri)} is not allowed: {reason}.", nameof(uri));
        }

        Uri = uri;
        _client = client ?? HttpClients.Shared;
    }

    public Uri Uri { get; }

    public string Description => SettingsText.Url(Uri.OriginalString);

    public async Task<byte[]> LoadAsync(int maxBytes, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));

            // Every fetch is a fresh one; a cache on the way must not answer for the server.
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new RemoteConfigException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            }

            if (response.Content.Headers.ContentLength is { } length && length > maxBytes)
            {
                throw new RemoteConfigException($"the server sent {length} bytes, more than the {maxBytes} bytes allowed");
            }

            var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                return await BoundedRead.ReadAllAsync(body, maxBytes, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new RemoteConfigException($"no answer within {RequestTimeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException ex)
        {
            throw new RemoteConfigException($"the request failed: {ex.Message}", ex);
        }
        catch (IOException ex)
        {
            throw new RemoteConfigException($"the answer broke off: {ex.Message}", ex);
        }
    }
}
