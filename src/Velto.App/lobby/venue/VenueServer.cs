using System.Globalization;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The tournament server the venue lobby talks to, from the operator's choice under
/// "ConnectedServer": the development host, the custom server typed on the settings screen, or
/// (no choice, or "webtournament") the production host. Scheme and port of the first two come
/// from the tournament server setting. A custom server that is not a plain protocol, host and
/// port is not used: the lobby stays on the production server and says so in the log.
/// </summary>
public static class VenueServer
{
    public static (string protocol, string server, string port) Chosen(VeltoSettings settings)
    {
        var t = settings.Tournament;
        var port = t.Port.ToString(CultureInfo.InvariantCulture);
        var production = (t.SchemePrefix, t.ProductionHost, port);
        switch (PlayerPrefs.GetString(PreferenceKeys.ConnectedServer))
        {
            case SettingsController.DevelopmentServer:
                return (t.SchemePrefix, t.DevelopmentHost, port);
            case SettingsController.CustomServer:
                var custom = (PlayerPrefs.GetString(PreferenceKeys.OtherProtocol), PlayerPrefs.GetString(PreferenceKeys.OtherServer), PlayerPrefs.GetString(PreferenceKeys.OtherPort));
                if (IsServer(custom)) return custom;
                // Typed text goes into every request's address: only a plain scheme, host and port may.
                Debug.LogWarning($"VenueServer :: the custom server '{custom.Item1}{custom.Item2}:{custom.Item3}' is not a protocol (http:// or https://), a host name and a port; using the production server");
                return production;
            default:
                return production;
        }
    }

    /// <summary>"http://" or "https://", a bare host name or address, and a port from 1 to 65535.</summary>
    public static bool IsServer((string protocol, string server, string port) s) =>
        s.protocol is "http://" or "https://"
        && Uri.CheckHostName(s.server) != UriHostNameType.Unknown
        && int.TryParse(s.port, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 1 and <= 65535;
}
