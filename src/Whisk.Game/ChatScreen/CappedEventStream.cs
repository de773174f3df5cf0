/*
 * Sits between the HTTP response body and the event parser in ChatGPT, counting bytes as they
 * pass. Synchronous and asynchronous reads both fetch from the inner stream first, then give the
 * fetched bytes to Count, which updates the running totals and throws when a cap is passed.
 * ChatGPT turns that exception into a failed reply.
 */
using System.Globalization;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// Reads through to a response body and fails with <see cref="InvalidDataException"/> once the body grows past
/// its cap or one line (and so one event) runs past its own, so a runaway answer cannot fill the memory.
/// </summary>
internal sealed class CappedEventStream(Stream inner, long maxBytes, int maxLineBytes) : Stream
{
    private long _read;
    private long _lineLength;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Count(buffer.AsSpan(offset, inner.Read(buffer, offset, count)));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var read = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        return Count(buffer.Span[..read]);
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The wrapper owns the body stream, so disposing the wrapper is enough to close both.
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    private int Count(ReadOnlySpan<byte> bytes)
    {
        _read += bytes.Length;
        // Exactly maxBytes still passes; one byte more throws. A read of zero bytes at the end
        // changes neither total.
        if (_read > maxBytes)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"the answer is larger than {maxBytes} bytes"));
        }

        var lastBreak = bytes.LastIndexOfAny((byte)'\n', (byte)'\r');
        // Only bytes after the chunk's last break belong to the line still open; without a break
        // the whole chunk extends it. With 10 bytes carried over, "ab\ncd" gives 5 - 2 - 1 = 2,
        // while "abcd" gives 14.
        _lineLength = lastBreak < 0 ? _lineLength + bytes.Length : bytes.Length - lastBreak - 1;
        if (_lineLength > maxLineBytes)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"an event line is longer than {maxLineBytes} bytes"));
        }

        return bytes.Length;
    }
}
