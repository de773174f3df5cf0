using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Protocol;

namespace Whisk.Proxy.Hosting;

/// <summary>
/// Reads a request body under the byte cap and a deadline for the whole body, so neither a huge body nor one sent a
/// byte at a time can hold a request slot for long.
/// </summary>
internal static class RequestBody
{
    public static async Task<byte[]> ReadAsync(HttpContext context, LimitOptions limits)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(limits);
        var cap = limits.MaxBodyBytes;
        if (context.Request.ContentLength is { } declared && declared > cap)
        {
            throw TooLarge(cap);
        }

        using var deadline = new CancellationTokenSource(limits.BodyTimeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, deadline.Token);
        var buffer = new byte[(int)Math.Min(context.Request.ContentLength ?? 4096, cap) + 1];
        var filled = 0;
        try
        {
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length > cap)
                    {
                        throw TooLarge(cap);
                    }

                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, cap + 1));
                }

                var read = await context.Request.Body.ReadAsync(buffer.AsMemory(filled), linked.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                filled += read;
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested && !context.RequestAborted.IsCancellationRequested)
        {
            throw new ProxyRequestException(
                StatusCodes.Status408RequestTimeout,
                "body_timeout",
                string.Create(CultureInfo.InvariantCulture, $"the body did not arrive within {limits.BodyTimeout.TotalSeconds:0.###} s"));
        }
        catch (BadHttpRequestException ex)
        {
            // Kestrel's own limits: a body over its cap, or one arriving slower than the minimum rate.
            throw ex.StatusCode switch
            {
                StatusCodes.Status413PayloadTooLarge => TooLarge(cap),
                StatusCodes.Status408RequestTimeout => new ProxyRequestException(ex.StatusCode, "body_too_slow", "the body arrived too slowly"),
                _ => new ProxyRequestException(ex.StatusCode, "bad_request", "the request body could not be read"),
            };
        }

        return filled > cap ? throw TooLarge(cap) : buffer.AsSpan(0, filled).ToArray();
    }

    /// <summary>Refuses a body whose declared type is not one of <paramref name="accepted"/>.</summary>
    public static void DemandContentType(HttpRequest request, params string[] accepted)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            && accepted.Any(a => type.MediaType.Equals(a, StringComparison.OrdinalIgnoreCase)))
        {
            return;
        }

        throw new ProxyRequestException(
            StatusCodes.Status415UnsupportedMediaType,
            "unsupported_media_type",
            $"send the body with Content-Type: {accepted[0]}");
    }

    private static ProxyRequestException TooLarge(int cap) => new(
        StatusCodes.Status413PayloadTooLarge,
        "body_too_large",
        string.Create(CultureInfo.InvariantCulture, $"the body is larger than the cap of {cap} bytes"));
}
