using System.Net.NetworkInformation;

namespace DinoHatchery.Engine;

/// <summary>How the device reaches the internet, as the operating system reports it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Where the engine reads the device's reachability from.</summary>
public interface IReachabilitySource
{
    /// <summary>The reachability now. May be slow (an operating-system query); the engine keeps the answer a while.</summary>
    NetworkReachability Read();
}

/// <summary>A reachability that stays as set: tests, and runs with every online feature off.</summary>
public sealed class FixedReachability(NetworkReachability value) : IReachabilitySource
{
    public NetworkReachability Value { get; set; } = value;
    public NetworkReachability Read() => Value;
}

/// <summary>
/// The operating system's view: no usable interface is not reachable; a mobile broadband
/// interface that is up is carrier data; any other interface that is up (wired, wireless) and is
/// not the loopback is the local network, which wins over carrier data.
/// </summary>
public sealed class OsReachability : IReachabilitySource
{
    public NetworkReachability Read()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            var best = NetworkReachability.NotReachable;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                        if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrierDataNetwork;
                        break;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return best;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the network reachability");
            return NetworkReachability.NotReachable;
        }
    }
}

/// <summary>Facts about the running application and its device (quitting and opening addresses: Application.cs).</summary>
public static partial class Application
{
    /// <summary>Real seconds an answer of the reachability source is kept before it is asked again.</summary>
    public const float ReachabilityRefreshSeconds = 1f;

    /// <summary>
    /// The device's internet reachability, read from the running host's source at most once a
    /// second of real time (an operating-system query is far dearer than a frame's budget for it).
    /// Not reachable without a host.
    /// </summary>
    public static NetworkReachability internetReachability =>
        EngineHost.Current is { } host ? host.ReadReachability() : NetworkReachability.NotReachable;
}
