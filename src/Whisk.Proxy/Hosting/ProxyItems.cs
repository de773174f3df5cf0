using Microsoft.AspNetCore.Http;

namespace Whisk.Proxy.Hosting;

/// <summary>What a handler leaves on the request for the log line: which upstream served it and what went wrong.</summary>
internal static class ProxyItems
{
    private const string UpstreamKey = "whisk.upstream";
    private const string ProblemKey = "whisk.problem";

    public static void SetUpstream(HttpContext context, string name) => context.Items[UpstreamKey] = name;

    public static string Upstream(HttpContext context) => context.Items[UpstreamKey] as string ?? "-";

    public static void SetProblem(HttpContext context, string code, string message) => context.Items[ProblemKey] = (code, message);

    public static (string Code, string Message)? Problem(HttpContext context) =>
        context.Items[ProblemKey] is ValueTuple<string, string> problem ? problem : null;
}
