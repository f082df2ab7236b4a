using Velto.Engine;

namespace Velto.App.Start;

/// <summary>The platform's answers about location use, and the way to its settings page.</summary>
public static class LocationAccess
{
    /// <summary>Whether the user lets this app use the device position (permission given and service on).</summary>
    public static bool IsEnabledByUser(EngineHost host) =>
        host.location is { permissionGranted: true, serviceEnabled: true };

    /// <summary>The desktop's page for location privacy, or null where the desktop has none to open.</summary>
    public static string? SettingsPageAddress()
    {
        if (OperatingSystem.IsWindows()) return "ms-settings:privacy-location";
        if (OperatingSystem.IsMacOS()) return "x-apple.systempreferences:com.apple.preference.security?Privacy_LocationServices";
        return null;
    }

    /// <summary>
    /// Opens the location settings by the desktop's means. Where that is not possible the reason
    /// is logged and the app stays where it is; this never throws.
    /// </summary>
    public static bool OpenSettingsPage(EngineHost host, string who)
    {
        var address = SettingsPageAddress();
        if (address is null)
        {
            host.log.Warning($"{who} :: OpenPermissions :: this desktop has no location settings page; location use is the setting Location:Allowed");
            return false;
        }
        try
        {
            if (host.urls.Open(address)) return true;
            host.log.Warning($"{who} :: OpenPermissions :: the location settings page could not be opened");
        }
        catch (Exception e)
        {
            host.log.Warning($"{who} :: OpenPermissions :: the location settings page could not be opened: {e.Message}");
        }
        return false;
    }
}
