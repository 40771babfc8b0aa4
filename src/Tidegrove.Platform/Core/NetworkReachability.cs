namespace Tidegrove.Platform.Core;

/// <summary>How the device can reach the internet, as far as the operating system knows.</summary>
public enum NetworkReachability
{
    /// <summary>No network.</summary>
    NotReachable,
    /// <summary>Through a metered mobile data network.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Through Wi-Fi or cable.</summary>
    ReachableViaLocalAreaNetwork,
}
