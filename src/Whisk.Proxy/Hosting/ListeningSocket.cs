using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Whisk.Proxy.Hosting;

/// <summary>
/// A socket already listening on 127.0.0.1 with a port the system picked, made before the server exists: the address
/// is known at once, and connections made before the server takes the socket over wait in its queue rather than being
/// refused. The server gets a duplicate of the descriptor with <see cref="TakeHandle"/> and closes that when it stops;
/// <see cref="Dispose"/> shuts the socket down first, which is what wakes a server still waiting to accept on it.
/// </summary>
internal sealed partial class ListeningSocket : IDisposable
{
    // Deep enough for every request a game could send while its proxy is still coming up.
    private const int Backlog = 512;

    private readonly Socket _socket;
    private ulong? _handedOver;
    private int _disposed;

    private ListeningSocket(Socket socket)
    {
        _socket = socket;
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        Url = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}");
    }

    /// <summary>For example <c>http://127.0.0.1:40123</c>.</summary>
    public string Url { get; }

    public static ListeningSocket OnLoopback()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(Backlog);
            return new ListeningSocket(socket);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>A duplicate of the descriptor for the server, which owns and closes it; one per socket.</summary>
    public ulong TakeHandle()
    {
        if (_handedOver is { } handle)
        {
            return handle;
        }

        var copy = Dup((int)_socket.SafeHandle.DangerousGetHandle());
        if (copy < 0)
        {
            throw new SocketException(Marshal.GetLastPInvokeError());
        }

        _handedOver = (ulong)copy;
        return (ulong)copy;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        if (_handedOver is not null)
        {
            try
            {
                _socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // Not connected is what a listening socket says on some systems; the shutdown still took.
            }
        }

        _socket.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int descriptor);
}
