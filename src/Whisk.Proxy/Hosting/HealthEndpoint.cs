using Microsoft.AspNetCore.Http;
using Whisk.Proxy.Protocol;
using Whisk.Proxy.Upstreams;

namespace Whisk.Proxy.Hosting;

/// <summary>GET /healthz: the process is up and serving. It does not call the upstream, so it stays cheap to poll.</summary>
internal sealed class HealthEndpoint(IChatUpstream upstream)
{
    public const string Path = "/healthz";

    public Task HandleAsync(HttpContext context)
    {
        ProxyItems.SetUpstream(context, upstream.Name);
        return JsonResponses.WriteAsync(context, new HealthReply("ok", upstream.Name), ProxyJsonContext.Wire.HealthReply);
    }
}
