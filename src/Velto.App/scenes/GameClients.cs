using Velto.App.Core;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// A themed game scene's clients on one object, "TournamentComms": the core client, the site
/// director, the tournament client (its rounds go to the tournament server, not over pull-tabs)
/// and the time keeper that follows the tournament's clock.
/// </summary>
public static class GameClients
{
    public static (GameObject holder, CoreComms core, TournamentComms tournament, TimeKeeper timeKeeper) Build()
    {
        var holder = new GameObject("TournamentComms");
        var core = holder.AddComponent<CoreComms>();
        var director = holder.AddComponent<SiteDirector>();
        director.coreComms = core;
        var tournament = holder.AddComponent<TournamentComms>();
        tournament.coreComms = core;
        tournament.siteDirector = director;
        tournament.usingPullTabComms = false;
        var timeKeeper = holder.AddComponent<TimeKeeper>();
        timeKeeper.tournamentComms = tournament;
        return (holder, core, tournament, timeKeeper);
    }
}
