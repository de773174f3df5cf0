using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Whisk.Platform.Net;

namespace Whisk.Game.Conversation;

/// <summary>
/// Posts a form-encoded question to the AI proxy and reads its reply, capped so a runaway body cannot fill the
/// memory. Transport errors, bad statuses and oversized bodies come back as a failed <see cref="ProxyReply"/>;
/// only cancellation is thrown.
/// </summary>
public sealed class AiProxyClient(HttpClient http)
{
    /// <summary>Largest reply body read; a longer one is a failure.</summary>
    public const int MaxResponseBytes = 256 * 1024;

    public AiProxyClient()
        : this(HttpClients.Shared)
    {
    }

    /// <summary>
    /// Posts the encoded question. <paramref name="keys"/> are only given for a proxy on another machine, which checks
    /// them before it spends its upstream's money; the local proxy gets the request with its one header.
    /// </summary>
    public async Task<ProxyReply> PostAsync(Uri url, string encodedBody, CancellationToken cancellationToken, ProxyKeys keys = default)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(encodedBody);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url);
            if (!string.IsNullOrEmpty(keys.Authorization))
            {
                request.Headers.TryAddWithoutValidation("Authorization", keys.Authorization);
            }

            if (!string.IsNullOrEmpty(keys.AccessKey))
            {
                request.Headers.TryAddWithoutValidation("AccessKey", keys.AccessKey);
            }

            request.Content = new ByteArrayContent(Encoding.ASCII.GetBytes(encodedBody));

            // Exactly this value: the proxy reads the body as the form-encoded JSON text, with no charset parameter.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return ProxyReply.Failure($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            }

            if (response.Content.Headers.ContentLength is > MaxResponseBytes)
            {
                return ProxyReply.Failure($"the reply of {response.Content.Headers.ContentLength} bytes is larger than {MaxResponseBytes}");
            }

            var body = await ReadCappedAsync(response.Content, cancellationToken).ConfigureAwait(false);
            return body is null
                ? ProxyReply.Failure($"the reply is larger than {MaxResponseBytes} bytes")
                : ProxyReply.Success(body);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            return ProxyReply.Failure(ex.Message);
        }
    }

    private static async Task<string?> ReadCappedAsync(HttpContent content, CancellationToken cancellationToken)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        var buffer = new byte[MaxResponseBytes + 1];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled), cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        return filled > MaxResponseBytes ? null : Encoding.UTF8.GetString(buffer, 0, filled);
    }
}
