/*
 * Asks the operating system afresh on each read, caching nothing and contacting no server, so true
 * means that an interface is up, not that a given host answers.
 */
using System.Net.NetworkInformation;

namespace Zembo.Engine.Platform;

/// <summary>Reachable when the system reports a network and at least one non-loopback interface is up.</summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public bool IsReachable
    {
        get
        {
            try
            {
                if (!NetworkInterface.GetIsNetworkAvailable()) return false;
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return true;
                }
                return false;
            }
            catch (NetworkInformationException)
            {
                // A failed query counts as offline, so callers get an answer instead of this
                // exception.
                return false;
            }
        }
    }
}
