using System.Security.Cryptography;
using System.Text;

namespace Busline.Platform.Ads;

/// <summary>This device's identifier for the ad network: a stable hash of the machine, 32 upper-case hexadecimal
/// digits. Test-device lists name devices by it.</summary>
public static class DeviceId
{
    private static readonly Lazy<string> current = new(() => FromMachine(ReadMachineId(), Environment.MachineName, Environment.UserName));

    /// <summary>This machine's identifier.</summary>
    public static string Current => current.Value;

    /// <summary>The identifier for a machine's facts; the same facts always give the same identifier.</summary>
    internal static string FromMachine(string? machineId, string machineName, string userName)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes($"busline-ads|{machineId}|{machineName}|{userName}"));
        return Convert.ToHexString(bytes, 0, 16);
    }

    /// <summary>True when the text looks like a device identifier (32 hexadecimal digits).</summary>
    public static bool IsWellFormed(string? id) => id is { Length: 32 } && id.All(Uri.IsHexDigit);

    // The systemd machine id survives reboots and host renames; elsewhere the machine and user names stand in.
    private static string? ReadMachineId()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path)) return File.ReadAllText(path).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }
}
