using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Whisk.Proxy.Protocol;

namespace Whisk.Proxy.Hosting;

/// <summary>Every refusal goes out the same way: a status, <c>{"error":{"code","message"}}</c>, and a note for the log line.</summary>
internal static class JsonResponses
{
    public static async Task WriteErrorAsync(HttpContext context, int status, string code, string message)
    {
        ProxyItems.SetProblem(context, code, message);
        var response = context.Response;
        if (response.HasStarted)
        {
            return;
        }

        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        response.Headers.XContentTypeOptions = "nosniff";
        switch (status)
        {
            case StatusCodes.Status401Unauthorized:
                response.Headers.WWWAuthenticate = "Bearer";
                break;

            // The rest of a refused or stalled body is not worth waiting for; the connection is not reused.
            case StatusCodes.Status408RequestTimeout or StatusCodes.Status413PayloadTooLarge:
                response.Headers.Connection = "close";
                break;
        }

        var body = JsonSerializer.SerializeToUtf8Bytes(new ErrorReply(new ErrorDetail(code, message)), ProxyJsonContext.Wire.ErrorReply);
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, CancellationToken.None).ConfigureAwait(false);
    }

    public static async Task WriteAsync<T>(HttpContext context, T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        response.Headers.XContentTypeOptions = "nosniff";
        var body = JsonSerializer.SerializeToUtf8Bytes(value, type);
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }
}
