/*
 * Gates asynchronous and blocking sends alike: HttpPolicy throws on a refused address, so the
 * inner handler never receives that request.
 */
using System.Net.Http;

namespace Whisk.Platform.Net;

/// <summary>Checks <see cref="HttpPolicy"/> on every request before it leaves, whoever built the request.</summary>
internal sealed class HttpPolicyHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The method is not async, so a refusal throws from the call itself, not through the
        // returned task.
        HttpPolicy.EnsureAllowed(request.RequestUri!);
        return base.SendAsync(request, cancellationToken);
    }

    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // A null address is refused too, as not absolute.
        HttpPolicy.EnsureAllowed(request.RequestUri!);
        return base.Send(request, cancellationToken);
    }
}
