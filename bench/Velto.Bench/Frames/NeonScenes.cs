using System.Collections;
using System.Text;
using Velto.App.Games.Glimbo;
using Velto.App.Pulltab;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.Bench.Frames;

/// <summary>
/// The two neon screens for the frame benchmarks, as the app builds them: the pull-tab game
/// "NeonStrip" playing a ticket every <see cref="TicketSeconds"/> (every other one a win: the tabs
/// tear off, the symbols glow and the win sign pops in) and the bingo symbol screen "GlimboBingo"
/// showing a round every <see cref="RoundSeconds"/> with two free spins after it. A scripted
/// pull-tab server answers the pull-tab screen; every other request is answered as unreachable.
/// </summary>
public static class NeonScenes
{
    public const float TicketSeconds = 2f;
    public const float RoundSeconds = 5f;
    private const string Game = "http://game.bench:7407";

    public sealed record Built(Component screen, NeonLoop loop);

    public static void Services(HostServices services)
    {
        var tickets = 0;
        var http = new FakeHttpTransport { handler = _ => FakeReply.unreachable };
        http.Route("http://maker.bench:7406/device/activate_3_0/", """{"status":"ok","device":{"server":"game.bench:7407"}}""");
        http.Route(Game + "/session/cash_amount/", """{"status":"ok","cash":50000}""");
        http.Route(Game + "/game/game_information_for_device/", """{"status":"ok","pulltab_games":[{"form":"NS-25","serial":"NS000001","title":"Neon Strip","wager":25}]}""");
        http.Route(Game + "/game/consumeticket_3_0/", _ =>
        {
            var win = ++tickets % 2 == 0;
            var symbols = win ? "\"bell\",\"bell\",\"bell\",\"bell\"" : "\"seven\",\"bar\",\"cherry\",\"lemon\"";
            return "{\"status\":\"ok\",\"balance\":[50000,49975," + (win ? 50225 : 49975) + "],\"form\":\"NS-25\",\"serial\":\"NS000001\",\"ticket\":{\"play\":{\"symbols\":[" + symbols + "]}}}";
        });
        services.http = http;
        services.files = new MemoryFileStore();
    }

    /// <summary>Builds <paramref name="scene"/> (<see cref="NeonStripScene.Name"/> or <see cref="GlimboBingoScene.Name"/>) and starts its loop.</summary>
    public static Built Build(EngineHost host, Action<int> runFrames, string scene)
    {
        var settings = new VeltoSettings();
        settings.PullTab.Host = "maker.bench";
        host.Build(() =>
        {
            Scenes.RegisterAll(host, settings);
            return 0;
        });
        host.scenes.LoadNow(scene);
        runFrames(2);
        var built = host.Build(() =>
        {
            Component screen = scene == NeonStripScene.Name ? host.FindObjectOfType<NeonStripGameController>()! : host.FindObjectOfType<GlimboBingoGameController>()!;
            var loop = screen.gameObject.AddComponent<NeonLoop>();
            loop.screen = screen;
            return new Built(screen, loop);
        });
        runFrames(2);
        return built;
    }

    /// <summary>A round of the bingo symbol game with two free spins, as the tournament server sends it.</summary>
    public static readonly string Round = "{\"status\":\"ok\",\"answer\":[{\"status\":\"finished\",\"bingo\":{\"round_result\":{\"cards\":[{\"result\":{\"slot\":{\"spin\":{" +
        "\"reelsPositions\":[[\"fs\",\"p2\",\"fs\"],[\"p3\",\"fs\",\"p4\"],[\"p5\",\"p6\",\"bonus\"]],\"freeGames\":[" +
        "{\"reelsPositions\":[[\"p1\",\"p1\",\"p1\"],[\"p2\",\"p3\",\"p4\"],[\"p5\",\"p6\",\"p1\"]]}," +
        "{\"reelsPositions\":[[\"p6\",\"p5\",\"p4\"],[\"p3\",\"p2\",\"p1\"],[\"bonus\",\"bonus\",\"bonus\"]]}]}}}}]}}}]}";
}

/// <summary>Presses play on the pull-tab screen every <see cref="NeonScenes.TicketSeconds"/>, or hands the bingo symbol screen a round every <see cref="NeonScenes.RoundSeconds"/>.</summary>
public sealed class NeonLoop : Component
{
    public Component? screen;
    /// <summary>Tickets or rounds begun so far.</summary>
    public int plays;

    protected internal override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            plays++;
            switch (screen)
            {
                case NeonStripGameController pulltab:
                    pulltab.HandlePlayPressed();
                    yield return Wait.Seconds(NeonScenes.TicketSeconds);
                    break;
                case GlimboBingoGameController glimbo:
                    glimbo.RoundPlayPressed();
                    yield return Wait.Seconds(0.5);
                    glimbo.RoundPlayFinished(new RoundStatusResponseData(), NeonScenes.Round);
                    yield return Wait.Seconds(NeonScenes.RoundSeconds - 0.5);
                    break;
                default:
                    yield break;
            }
        }
    }
}
