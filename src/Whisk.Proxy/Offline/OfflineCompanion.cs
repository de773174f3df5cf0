using System.Text;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Protocol;
using Whisk.Proxy.Upstreams;

namespace Whisk.Proxy.Offline;

/// <summary>
/// The built-in stand-in for a language model, used when no upstream is configured: rule-based replies in character
/// (see <see cref="MiraReplies"/>), so the game answers with no network and no model at all. It never claims to be
/// anything else: the logs and /healthz call it the offline companion.
/// </summary>
internal sealed class OfflineCompanion(OfflineOptions options, CancellationToken stopping) : IChatUpstream
{
    public const string DisplayName = "offline companion";

    public const string ModelName = "whisk-offline-companion";

    public string Name => DisplayName;

    public string Model => ModelName;

    public Task<ChatAnswer> CompleteAsync(ChatRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        return Task.FromResult(new ChatAnswer(Compose(request), "stop", ModelName));
    }

    public async Task StreamAsync(ChatRequest request, Func<string, CancellationToken, Task> onDelta, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onDelta);
        var words = Compose(request).Split(' ');
        for (var i = 0; i < words.Length; i++)
        {
            if (i > 0 && options.WordDelay > TimeSpan.Zero && !stopping.IsCancellationRequested)
            {
                await PauseAsync(cancellationToken).ConfigureAwait(false);
            }

            await onDelta(i == 0 ? words[i] : " " + words[i], cancellationToken).ConfigureAwait(false);
        }
    }

    internal string Compose(ChatRequest request)
    {
        var persona = Persona.From(request.Persona);
        return MiraReplies.Compose(persona, request.Question, RandomFor(request));
    }

    private Random RandomFor(ChatRequest request)
    {
        if (options.Seed is not { } seed)
        {
            return Random.Shared;
        }

        // Seeded: the same conversation gets the same words, whatever else is asked meanwhile.
        var hash = 2166136261u ^ (uint)seed;
        foreach (var message in request.Messages)
        {
            foreach (var b in Encoding.UTF8.GetBytes(message.Role + "\n" + message.Content + "\n"))
            {
                hash = (hash ^ b) * 16777619u;
            }
        }

        return new Random((int)hash);
    }

    private async Task PauseAsync(CancellationToken cancellationToken)
    {
        // When the server is stopping, the rest of the reply goes out at once instead of holding up the shutdown.
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, stopping);
        try
        {
            await Task.Delay(options.WordDelay, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
        }
    }
}
