using System.Globalization;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Text;
using System.Text.Json;
using Whisk.Game.Conversation;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// Sends a chat controller's conversation to the proxy's chat-completions endpoint and streams the reply back to
/// it while it is written. The transfer runs off the main thread; every event is handed to the controller on the
/// main thread, in arrival order. Without settings of its own it posts to the AI endpoints of the run.
/// </summary>
public sealed class ChatGPT : Component
{
    /// <summary>What the player is shown when a reply will not come; the details go to the log.</summary>
    public const string FailureText = chatManager.BusyText;

    /// <summary>Largest streamed answer read; a longer one is a failure.</summary>
    public const int MaxResponseBytes = 1024 * 1024;

    /// <summary>Longest line (and so event) of a stream.</summary>
    public const int MaxLineBytes = 64 * 1024;

    /// <summary>
    /// Real seconds without a new event before a reply is given up. A little longer than the proxy waits for its
    /// own upstream, so a proxy that gives up first gets to say why.
    /// </summary>
    public const float DefaultStallSeconds = 35f;

    private const int MaxRefusalBytes = 4096;

    private readonly List<HandleChunkResponse> _cycles = [];
    private HttpClient? _http;

    /// <summary>Where requests are posted; empty for the run's own proxy.</summary>
    public string endPoint = string.Empty;

    /// <summary>The whole "Authorization" value; empty for the run's keys (only sent to the run's own endpoint).</summary>
    public string accessToken = string.Empty;

    /// <summary>The "AccessKey" value; empty for the run's keys.</summary>
    public string accessKey = string.Empty;

    public EGPTModel egptModel = EGPTModel.GPT35Turbo;

    public float stallSeconds = DefaultStallSeconds;

    /// <summary>The client requests go through; tests may hand in their own.</summary>
    public HttpClient Http
    {
        get => _http ?? HttpClients.Shared;
        set => _http = value;
    }

    /// <summary>Replies still being streamed.</summary>
    public int ActiveCycles => _cycles.Count;

    public static string GetModelName(EGPTModel model) => model switch
    {
        EGPTModel.GPT35Turbo => "gpt-3.5-turbo",
        EGPTModel.GPT4 => "gpt-4",
        _ => throw new ArgumentOutOfRangeException(nameof(model), model, "Invalid GPTModel value"),
    };

    /// <summary>Puts the player's message into the conversation and starts streaming the reply; returns at once.</summary>
    public void Send(string chatContent, AIChatController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.OnSubmitChat(chatContent);
        _ = ChatWithAI(controller);
    }

    /// <summary>One request and its streamed reply. The task ends with the cycle, whatever its outcome, and never fails.</summary>
    public Task ChatWithAI(AIChatController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var reader = new HandleChunkResponse(controller);
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        byte[] body;
        try
        {
            var storage = controller.chatStorage ?? throw new InvalidOperationException($"{controller} has no chat storage.");
            body = JsonSerializer.SerializeToUtf8Bytes(BuildRequestBody(storage, egptModel), ChatJsonContext.Default.AIRequestBody);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            reader.Fail(ex.Message);
            reader.Dispose();
            ended.SetResult();
            return ended.Task;
        }

        var (url, authorization, key) = Target();
        if (url is null)
        {
            reader.Fail("no AI proxy address is configured");
            reader.Dispose();
            ended.SetResult();
            return ended.Task;
        }

        _cycles.Add(reader);
        reader.LastProgress = Time.RealtimeSinceStartup;
        WatchForStall(reader, stallSeconds);
        var engine = Engine;
        var http = Http;
        var token = reader.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                await StreamAsync(
                    http,
                    new RequestParts(url, body, authorization, key),
                    data => engine.MainThread.Post(() => OnEvent(reader, data)),
                    reason => engine.MainThread.Post(() => OnFailure(reader, reason)),
                    token).ConfigureAwait(false);
            }
            finally
            {
                engine.MainThread.Post(() =>
                {
                    reader.Dispose();
                    ended.TrySetResult();
                });
            }
        });
        return ended.Task;
    }

    /// <summary>The request for <paramref name="storage"/>: every priming message, then the last messages of the conversation.</summary>
    public static AIRequestBody BuildRequestBody(AIChatStorage storage, EGPTModel model)
    {
        ArgumentNullException.ThrowIfNull(storage);
        return new AIRequestBody
        {
            Model = GetModelName(model),
            Messages = storage.MessagesToSend(),
            Stream = true,
            Temperature = storage.temperature,
            MaxTokens = storage.maxTokens,
        };
    }

    protected override void OnDestroy()
    {
        // Replies still on their way have no one left to land on.
        foreach (var reader in _cycles)
        {
            reader.Cancel();
        }

        _cycles.Clear();
    }

    private void OnEvent(HandleChunkResponse reader, string data)
    {
        if (IsDestroyed || reader.IsFinished)
        {
            return;
        }

        reader.LastProgress = Time.RealtimeSinceStartup;
        if (!reader.ReceiveData(data))
        {
            Finish(reader);
        }
    }

    private void OnFailure(HandleChunkResponse reader, string reason)
    {
        if (IsDestroyed || reader.IsFinished)
        {
            return;
        }

        reader.Fail(reason);
        Finish(reader);
    }

    private void Finish(HandleChunkResponse reader)
    {
        _cycles.Remove(reader);
        reader.Cancel();
    }

    private void WatchForStall(HandleChunkResponse reader, double delaySeconds)
    {
        InvokeRealtime(
            () =>
            {
                if (reader.IsFinished)
                {
                    return;
                }

                var quiet = Time.RealtimeSinceStartup - reader.LastProgress;
                if (quiet + 1e-6 >= stallSeconds)
                {
                    OnFailure(reader, string.Create(CultureInfo.InvariantCulture, $"no answer for {stallSeconds:0.#} s"));
                }
                else
                {
                    WatchForStall(reader, stallSeconds - quiet);
                }
            },
            (float)delaySeconds);
    }

    /// <summary>
    /// Where to post and which keys to send. The run's keys only ever go to the run's own endpoint; an endpoint
    /// set on the component gets only the keys set beside it.
    /// </summary>
    private (Uri? Url, string? Authorization, string? AccessKey) Target()
    {
        if (!string.IsNullOrWhiteSpace(endPoint))
        {
            return Uri.TryCreate(endPoint.Trim(), UriKind.Absolute, out var own)
                ? (own, NullIfEmpty(accessToken), NullIfEmpty(accessKey))
                : (null, null, null);
        }

        var endpoints = Engine.Services.Find<AiEndpoints>() ?? FromSettings(Engine.Services.Find<GameSettings>());
        return endpoints is null
            ? (null, null, null)
            : (endpoints.ChatCompletionsUrl, NullIfEmpty(accessToken) ?? endpoints.Authorization, NullIfEmpty(accessKey) ?? endpoints.AccessKey);
    }

    private static AiEndpoints? FromSettings(GameSettings? settings) =>
        string.IsNullOrWhiteSpace(settings?.Proxy.BaseUrl)
            ? null
            : AiEndpoints.FromBaseUrl(settings.Proxy.BaseUrl, settings.Proxy.Authorization, settings.Proxy.AccessKey);

    private static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static async Task StreamAsync(HttpClient http, RequestParts parts, Action<string> onEvent, Action<string> onFailure, CancellationToken token)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, parts.Url);
            request.Content = new ByteArrayContent(parts.Body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            if (parts.Authorization is not null)
            {
                request.Headers.TryAddWithoutValidation("Authorization", parts.Authorization);
            }

            if (parts.AccessKey is not null)
            {
                request.Headers.TryAddWithoutValidation("AccessKey", parts.AccessKey);
            }

            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                onFailure(await DescribeRefusalAsync(response, token).ConfigureAwait(false));
                return;
            }

            var mediaType = response.Content.Headers.ContentType?.MediaType;
            if (!string.Equals(mediaType, "text/event-stream", StringComparison.OrdinalIgnoreCase))
            {
                onFailure($"the proxy answered {mediaType ?? "without a content type"} instead of an event stream");
                return;
            }

            var stream = new CappedEventStream(await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false), MaxResponseBytes, MaxLineBytes);
            await using (stream.ConfigureAwait(false))
            {
                await foreach (var item in SseParser.Create(stream).EnumerateAsync(token).ConfigureAwait(false))
                {
                    onEvent(item.Data);

                    // Whatever follows the end marker is not part of the reply.
                    if (HandleChunkResponse.IsEndMarker(item.Data))
                    {
                        return;
                    }
                }
            }

            onFailure("the stream ended without " + HandleChunkResponse.DoneMarker);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Given up on purpose (a stall, a broken event, the scene ending): that was reported where it was decided.
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidDataException or OperationCanceledException or InvalidOperationException)
        {
            onFailure(ex.Message);
        }
    }

    /// <summary>The status of a refused request, with the proxy's own reason when it sent one as JSON.</summary>
    private static async Task<string> DescribeRefusalAsync(HttpResponseMessage response, CancellationToken token)
    {
        var status = string.Create(CultureInfo.InvariantCulture, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}").TrimEnd();
        if (response.Content.Headers.ContentType?.MediaType is not { } type || !type.EndsWith("json", StringComparison.OrdinalIgnoreCase))
        {
            return status;
        }

        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var buffer = new byte[MaxRefusalBytes];
            var filled = 0;
            int read;
            while (filled < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false)) > 0)
            {
                filled += read;
            }

            try
            {
                using var document = JsonDocument.Parse(buffer.AsMemory(0, filled));
                return document.RootElement.TryGetProperty("error", out var error)
                    && error.ValueKind == JsonValueKind.Object
                    && error.TryGetProperty("message", out var message)
                    && message.ValueKind == JsonValueKind.String
                    ? status + ": " + message.GetString()
                    : status;
            }
            catch (JsonException)
            {
                return status;
            }
        }
    }

    private readonly record struct RequestParts(Uri Url, byte[] Body, string? Authorization, string? AccessKey);
}
