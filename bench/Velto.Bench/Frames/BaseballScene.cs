using System.Collections;
using System.Globalization;
using System.Text;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games.Swingstar;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Engine;
using VeltoTV;

namespace Velto.Bench.Frames;

/// <summary>
/// The baseball game as a player has it open mid-tournament, for the frame benchmarks: the scene
/// "Swingstar" as the app builds it, a pitch every <see cref="PitchSeconds"/> (the 3-D pitcher
/// winds up and throws, the ball, batter and pitcher skeletons play a play chosen from random
/// points, the scoreboard pops up, the swing returns), the leaderboard's side bars filled from 20
/// players and the chat panel under the game with 10,000 lines (the screen upright would show it;
/// in landscape it stays closed so the two models play). No server is reached, as in
/// <see cref="GameScene"/>.
/// </summary>
public static class BaseballScene
{
    /// <summary>Seconds from one pitch to the next: the throw and the play, the scoreboard, the return.</summary>
    public const float PitchSeconds = 12f;

    public sealed record Built(SwingstarGameController game, Playball field, ChatController chat, PitchLoop pitches);

    public static Built Build(EngineHost host, Action<int> runFrames, int chatLines = GameScene.ChatLines)
    {
        var settings = new VeltoSettings();
        host.files!.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(
            "{\"_kvxUsername\":\"DemoDave\",\"_userID\":\"DemoDave\",\"_deviceID\":\"bench-device\",\"_tournamentID\":\"1001\",\"_gameMultiplier\":2," +
            "\"_sessionName\":\"Velto Night\",\"_currentPoints\":1250,\"_tournamentProtocol\":\"http://\",\"_tournamentServer\":\"127.0.0.1\",\"_tournamentPort\":\"9\"}"));
        var chat = host.Build(() =>
        {
            Scenes.RegisterAll(host, settings);
            var panel = GameObject.Instantiate(host.templates[ChatController.TemplateName]);
            panel.name = ChatController.PanelName;
            GameObject.DontDestroyOnLoad(panel);
            return panel.transform.Find(ChatController.ObjectName)!.gameObject.GetComponent<ChatController>()!;
        });
        runFrames(2);
        host.Build(() =>
        {
            for (var i = 0; i < chatLines; i++)
                chat.AddChat(null, i % 4 == 0 ? $"Line {i}: who is going deep tonight? The lights are on at Velto Park" : $"Line {i}: nice swing!");
            return 0;
        });
        host.scenes.LoadNow(SwingstarScene.Name);
        runFrames(2);
        return host.Build(() =>
        {
            var game = host.FindObjectOfType<SwingstarGameController>()!;
            game.tournamentComms!.leaders = Enumerable.Range(0, GameScene.Leaders).Select(i => new LeaderData
            {
                place = i + 1, user_id = i == 7 ? "DemoDave" : "Player" + (i + 1).ToString(CultureInfo.InvariantCulture), points = (GameScene.Leaders - i) * 400,
            }).ToArray();
            var field = host.FindObjectOfType<Playball>()!;
            var pitches = field.gameObject.AddComponent<PitchLoop>();
            pitches.field = field;
            return new Built(game, field, chat, pitches);
        });
    }
}

/// <summary>Plays a pitch every <see cref="BaseballScene.PitchSeconds"/> against a new opponent model, with points of the same seeded draw each run, as the round players' reply would start it.</summary>
public sealed class PitchLoop : Component
{
    public Playball? field;
    /// <summary>Pitches begun so far.</summary>
    public int pitches;

    private readonly Random _random = new(7);
    private static readonly int[] Points = { 0, 150, 320, 650, 2400, 9000 };

    protected internal override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (field is not null)
        {
            yield return Wait.Seconds(0.5);
            pitches++;
            // The opponent of every round is among the leaders, so a 3-D model pitches each time.
            field.SpawnPitcherModel(BaseballModels.Names[_random.Next(BaseballModels.Names.Count)]);
            field.OnRoundDetailsReceived(Points[_random.Next(Points.Length)], 0);
            yield return Wait.Seconds(BaseballScene.PitchSeconds - 0.5);
        }
    }
}
