using System.Text.Json;
using Whisk.Platform.Diagnostics;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// The reader of one streamed reply, fed one whole event at a time on the main thread. It hands the controller
/// the whole reply so far after every event that adds words, the final reply once at the end marker, or the
/// failure once; after either, nothing more reaches the controller.
/// </summary>
public sealed class HandleChunkResponse : IDisposable
{
    /// <summary>The end marker of a stream.</summary>
    public const string DoneMarker = "[DONE]";

    private readonly AIChatController _controller;
    private CancellationTokenSource? _cancellation = new();

    public HandleChunkResponse(AIChatController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
    }

    /// <summary>The data of the last event read.</summary>
    public string dataString = string.Empty;

    /// <summary>The reply accumulated so far.</summary>
    public string deltaContent = string.Empty;

    public AIChatController Controller => _controller;

    /// <summary>Whether the controller has had its final reply or its failure.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Whether the stream ended with its end marker.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Real seconds since start-up at which the last event arrived (or the request was sent).</summary>
    public double LastProgress { get; set; }

    internal CancellationToken Token => _cancellation?.Token ?? new CancellationToken(canceled: true);

    public static bool IsEndMarker(string data) => data.AsSpan().Trim().SequenceEqual(DoneMarker);

    /// <summary>Reads one event. False once the reply is finished and the stream need not be read any further.</summary>
    public bool ReceiveData(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsFinished)
        {
            return false;
        }

        dataString = data;
        if (IsEndMarker(data))
        {
            IsFinished = true;
            Succeeded = true;
            _controller.OnReceiveResponse(deltaContent);
            return false;
        }

        ChatCompletionResponse? response;
        try
        {
            response = JsonSerializer.Deserialize(data, ChatJsonContext.Default.ChatCompletionResponse);
        }
        catch (JsonException ex)
        {
            Fail($"an event that is not a reply chunk ({ex.Message})");
            return false;
        }

        if (response?.Error is { } error)
        {
            Fail("the proxy gave up: " + ErrorMessage(error));
            return false;
        }

        foreach (var choice in response?.Choices ?? [])
        {
            if (!string.IsNullOrEmpty(choice?.Delta?.Content))
            {
                deltaContent += choice.Delta.Content;
                _controller.OnReceiveChunkResponse(deltaContent);
                break;
            }
        }

        return true;
    }

    /// <summary>Ends the reply as a failure: logged, and the controller told, unless it already finished.</summary>
    public void Fail(string reason)
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        Log.Error($"Chat reply failed: {reason}");
        _controller.OnReceiveFailure(ChatGPT.FailureText);
    }

    /// <summary>Stops the transfer behind this reply, if it still runs.</summary>
    internal void Cancel() => _cancellation?.Cancel();

    /// <summary>The transfer has ended; called on the main thread, after which the reply can no longer be cancelled.</summary>
    public void Dispose()
    {
        _cancellation?.Dispose();
        _cancellation = null;
    }

    private static string ErrorMessage(JsonElement error) =>
        error.ValueKind == JsonValueKind.Object && error.TryGetProperty("message", out var message) && message.ValueKind == JsonValueKind.String
            ? message.GetString() ?? string.Empty
            : error.ToString();
}
