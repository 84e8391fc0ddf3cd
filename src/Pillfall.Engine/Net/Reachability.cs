using System.Net.NetworkInformation;
using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Net;

public static class Reachability
{
    public static NetworkReachability Current => EngineContext.Current.ReachabilityProbe();

    public static NetworkReachability FromSystem()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
