using System.Globalization;
using Velto.App.Lobby;
using Velto.App.Settings;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.Bench.Frames;

/// <summary>
/// The venue lobby of a kiosk, for the frame benchmarks: the scene "Lobby" as the venue lobby,
/// its attract display over the list (the banner, the rotating line and pictures, the countdown
/// to the next tournament, the sign-up shaking in the last minute) and under it the list of
/// <see cref="Tournaments"/> tournaments counting down, on a scripted tournament server whose
/// clock is the host's; the avatar cache answers with one small picture.
/// </summary>
public static class VenueScene
{
    public const int Tournaments = 6;
    private const string Tour = "http://tour.bench:2750/tournament/";

    public sealed record Built(LobbyController lobby, TournamentListController list, LobbyDisplayController display);

    public static void Services(HostServices services)
    {
        var http = new FakeHttpTransport();
        services.http = http;
        services.files = new MemoryFileStore();
    }

    public static Built Build(EngineHost host, Action<int> runFrames)
    {
        var settings = new VeltoSettings();
        settings.Venue.Lobby = VenueSettings.VenueLobby;
        settings.Tournament.ProductionHost = "tour.bench";
        settings.Tournament.Port = 2750;
        settings.Avatars.Host = "avatars.bench";
        var http = (FakeHttpTransport)host.http!;
        string Now(double plus = 0) => host.now.AddSeconds(plus).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        var start = host.now;
        http.Route(Tour + "connect/", _ => $"{{\"status\":\"ok\",\"current_time\":\"{Now()}\",\"version\":\"1\",\"answer\":[{{\"tournament_session_token\":\"bench\"}}]}}");
        http.Route(Tour + "get_tournament_list/", _ => $"{{\"status\":\"ok\",\"current_time\":\"{Now()}\",\"version\":\"1\",\"answer\":[{{\"tournament_info\":["
            + string.Join(",", Enumerable.Range(0, Tournaments).Select(i =>
                $"{{\"id_tournament\":{100 + i},\"name\":\"Velto Tavern - Friday Game {i}\",\"status\":\"{(i < 3 ? "ENROLLING" : "CREATED")}\",\"session_name\":\"Velto Night\","
                + $"\"game_id\":\"2929290{1 + i % 7}\",\"start_date_time\":\"{start.AddSeconds(75 + i * 120).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}\",\"num_players\":{12 + i}}}"))
            + "]}]}");
        http.Route("http://avatars.bench:7405/avatars/default/catalogue.json", """{"names":["avatar1","avatar2","fox","owl"]}""");
        http.Route("http://avatars.bench:7405/avatars/", FakeReply.unreachable);
        host.Build(() =>
        {
            AppScenes.RegisterAll(host, settings);
            return 0;
        });
        host.scenes.LoadNow(AppScenes.Lobby);
        // Connected, the list taken, the attract display counting down.
        runFrames(6 * 60);
        return host.Build(() => new Built(host.FindObjectOfType<LobbyController>()!, host.FindObjectOfType<TournamentListController>()!, host.FindObjectOfType<LobbyDisplayController>()!));
    }
}
