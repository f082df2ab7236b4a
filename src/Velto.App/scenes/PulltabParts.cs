using System.Globalization;
using Velto.App.Core;
using Velto.App.Pulltab;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>The device's pull-tab client as the scenes that use it build it.</summary>
public static class PulltabParts
{
    /// <summary>
    /// A pull-tab client with its own request layer and site director, pointed at the
    /// manufacturer server of the settings, on <paramref name="holder"/>.
    /// </summary>
    public static PulltabComms Client(GameObject holder)
    {
        var settings = VeltoSettings.Current.PullTab;
        var core = holder.AddComponent<CoreComms>();
        var director = holder.AddComponent<SiteDirector>();
        director.coreComms = core;
        director.manufacturerProtocol = settings.SchemePrefix;
        director.manufacturerServer = settings.Host;
        director.manufacturerPort = settings.Port.ToString(CultureInfo.InvariantCulture);
        var pulltab = holder.AddComponent<PulltabComms>();
        pulltab.siteDirector = director;
        pulltab.coreComms = core;
        return pulltab;
    }

    /// <summary>The developer screens' clients: the pull-tab client and a tournament client that runs over it, on "TournamentComms".</summary>
    public static TournamentComms DeveloperClients()
    {
        var holder = new GameObject("TournamentComms");
        var pulltab = Client(holder);
        var tournament = holder.AddComponent<TournamentComms>();
        tournament.coreComms = pulltab.coreComms;
        tournament.siteDirector = pulltab.siteDirector;
        tournament.pulltabComms = pulltab;
        return tournament;
    }
}
