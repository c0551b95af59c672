using System.Net.NetworkInformation;

namespace Engine;

/// <summary>How the machine reaches the internet.</summary>
public static class NetworkStatus
{
    /// <summary>When set, answers in place of the machine.</summary>
    internal static NetworkReachability? Fixed { get; set; }

    /// <summary>A desktop has no carrier link: any usable interface counts as a local-area one.</summary>
    public static NetworkReachability Reachability =>
        Fixed ?? (NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
}
