namespace Aquarium.Engine;

/// <summary>How the device can reach the internet.</summary>
public enum NetworkReachability
{
    /// <summary>No network.</summary>
    NotReachable,
    /// <summary>Through the mobile carrier's data network.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Through wifi or a cable.</summary>
    ReachableViaLocalAreaNetwork,
}
