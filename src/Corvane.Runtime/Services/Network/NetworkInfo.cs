using System.Net.NetworkInformation;

namespace Corvane.Runtime.Services.Network;

/// <summary>Facts about the device's network interfaces.</summary>
[Script("Corvane")]
public static class NetworkInfo
{
    /// <summary>
    /// The first non-empty hardware address among the interfaces, in the order the system lists them, as hexadecimal
    /// digits without separators; empty when none has one.
    /// </summary>
    [Script]
    public static string GetMacAddress()
    {
        try
        {
            foreach (var face in NetworkInterface.GetAllNetworkInterfaces())
            {
                var text = face.GetPhysicalAddress().ToString();
                if (text.Length > 0)
                    return text;
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Error($"[NetworkInfo]GetMacAddress: {e.Message}");
        }

        return "";
    }
}
