using Velto.Engine;

namespace Velto.App.Start;

/// <summary>Tells whether the user allows location use, shows a warning while not, and opens the settings page.</summary>
public class PermissionCheck : Component
{
    public GameObject? warning;
    public bool passed;

    public void CheckLocationPermission()
    {
        passed = LocationAccess.IsEnabledByUser(host);
        warning?.SetActive(!passed);
    }

    /// <summary>Bound to the button on the warning panel; false when no settings page could be opened.</summary>
    public bool OpenPermissions() => LocationAccess.OpenSettingsPage(host, name);
}
