using System.Globalization;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The tournament server the venue lobby talks to, from the operator's choice under
/// "ConnectedServer": the development host, the custom server typed on the settings screen, or
/// (no choice, or "webtournament") the production host. Scheme and port of the first two come
/// from the tournament server setting.
/// </summary>
public static class VenueServer
{
    public static (string protocol, string server, string port) Chosen(VeltoSettings settings)
    {
        var t = settings.Tournament;
        var port = t.Port.ToString(CultureInfo.InvariantCulture);
        return PlayerPrefs.GetString(PreferenceKeys.ConnectedServer) switch
        {
            SettingsController.DevelopmentServer => (t.SchemePrefix, t.DevelopmentHost, port),
            SettingsController.CustomServer => (PlayerPrefs.GetString(PreferenceKeys.OtherProtocol), PlayerPrefs.GetString(PreferenceKeys.OtherServer), PlayerPrefs.GetString(PreferenceKeys.OtherPort)),
            _ => (t.SchemePrefix, t.ProductionHost, port),
        };
    }
}
