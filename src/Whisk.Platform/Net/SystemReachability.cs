using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Net;

/// <summary>
/// Reachability from the machine's network interfaces: reachable when an interface other than loopback is up and
/// has a routable address. An AI endpoint on this machine (the embedded proxy) counts as reachable on its own,
/// so the game plays offline against it. The answer is kept for <see cref="CacheSeconds"/> of unscaled time
/// because callers ask every frame.
/// </summary>
public sealed class SystemReachability : IReachability
{
    public const double CacheSeconds = 1.0;

    private readonly GameTime _time;
    private readonly Func<bool> _probe;
    private readonly bool _endpointIsLocal;
    private double _checkedAt;
    private bool _hasAnswer;
    private bool _answer;

    public SystemReachability(GameTime time, Uri? aiEndpoint = null)
        : this(time, aiEndpoint, HasRoutableInterface)
    {
    }

    internal SystemReachability(GameTime time, Uri? aiEndpoint, Func<bool> probe)
    {
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _probe = probe;
        _endpointIsLocal = aiEndpoint is { IsAbsoluteUri: true, IsLoopback: true };
    }

    public bool IsReachable
    {
        get
        {
            if (_endpointIsLocal)
            {
                return true;
            }

            var now = _time.UnscaledTime;
            if (_hasAnswer && now - _checkedAt < CacheSeconds)
            {
                return _answer;
            }

            var answer = _probe();
            if (!_hasAnswer || answer != _answer)
            {
                Log.Info(answer ? "Network reachable" : "Network not reachable");
            }

            _answer = answer;
            _hasAnswer = true;
            _checkedAt = now;
            return answer;
        }
    }

    /// <summary>True when some interface other than loopback is up with an address that is neither loopback nor link-local.</summary>
    public static bool HasRoutableInterface()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    if (IsRoutable(unicast.Address))
                    {
                        return true;
                    }
                }
            }
        }
        catch (NetworkInformationException ex)
        {
            Log.Warning($"Network interfaces could not be read: {ex.Message}");
        }

        return false;
    }

    internal static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
        {
            return false;
        }

        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            return !address.IsIPv6LinkLocal;
        }

        // 169.254.0.0/16: a self-assigned address when no network handed one out.
        var bytes = address.GetAddressBytes();
        return !(bytes.Length == 4 && bytes[0] == 169 && bytes[1] == 254);
    }
}
