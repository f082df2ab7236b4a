/*
 * Drives the promo lobby's tournament list, its countdowns and their sounds in a headless app. A
 * test makes a Rig, which builds a two-game catalogue and the list controller, then hands batches
 * of entries to Refresh and reads back the items' ids, texts and order. Log lines beginning TO
 * CREATE and TO DELETE show what was made or removed, which the final list alone could not.
 * RecordingAudio stands in as the audio device so that beeps can be counted.
 */
using System.Globalization;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Lobby;

using Tournament = Velto.App.Lobby.Tournament;

public class ScheduledListTests
{
    /// <summary>The list controller with the lobby's own item template, over a catalogue of two games.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The device is put in through the app's settings, so it is already the host's audio when
        /// sounds load and the cast in the audio property holds.
        /// </summary>
        public readonly TestApp app = new(s => s.audio = new RecordingAudio());
        public readonly VeltoPromoTournamentListController list;

        public Rig()
        {
            // No request gets an answer, so the entries come from Refresh and not from a server
            // reply in the middle of a test.
            app.http.handler = _ => FakeReply.unanswered;
            // Art and sounds must be loaded before Build, because the item template takes its
            // sprites and the countdown beep from them.
            VeltoArt.Load(app.host, VeltoArt.LobbyAtlas);
            VeltoSounds.Load(app.host);
            list = app.host.Build(() =>
            {
                var canvas = UI.Canvas();
                var defs = new GameObject("GameDefList").AddComponent<GameDefList>();
                foreach (var (id, gameName, multiplier) in new[] { ("g1", "Northwoods Catch", 1), ("g2", "Lucky Lure", 2) })
                {
                    // The multiplier of 2 on g2 is what later appears as "×2 points" in an item's
                    // detail text.
                    var def = new GameObject(gameName, defs.transform).AddComponent<GameDef>();
                    (def.gameID, def.gameName, def.multiplier, def.sceneName) = (id, gameName, multiplier, gameName.Replace(" ", ""));
                    defs.games.Add(def);
                }
                var c = new GameObject("TournamentList").AddComponent<VeltoPromoTournamentListController>();
                c.gameDefList = defs;
                c.template = LobbyParts.TournamentTemplate(SpriteLibrary.current, VeltoSounds.Get(EngineHost.current, VeltoSounds.CountdownBeep));
                c.tournamentList = UI.Create("Content", canvas.transform).transform;
                return c;
            });
            // Gives the new components a frame before the first Refresh reaches the controller.
            app.RunFrames(1);
        }

        public RecordingAudio audio => (RecordingAudio)app.host.audio;

        public void Refresh(params TournamentUpdateData[] entries) => app.Do(() => list.OnTournamentListRefresh(entries.ToList()));

        /// <summary>An entry: the player's status, the tournament's id, status, game and start (seconds from now on the host clock).</summary>
        public TournamentUpdateData Entry(int id, string player, string status, string game = "g1", double startIn = 600, int? startTime = null) => app.Do(() => new TournamentUpdateData
        {
            status = player,
            tournament_info = new TournamentInfoData
            {
                id_tournament = id, status = status, game_id = game, name = "Tournament " + id, num_players = id,
                start_date_time = app.host.now.AddSeconds(startIn).ToString("yyyy-MM-dd HH:mm:ss.fffffff", CultureInfo.InvariantCulture),
                start_time = startTime ?? 1_000_000 + (int)startIn,
            },
        });

        public int[] ids => list.tournamentsList.Select(t => t.id).ToArray();
        public string[] shown => list.tournamentsList.Select(t => t.tTime!.text).ToArray();
        /// <summary>
        /// Single throws on a missing or doubled id, so each lookup also checks that the tournament
        /// has exactly one item.
        /// </summary>
        public Tournament Item(int id) => list.tournamentsList.Single(t => t.id == id);

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void A_first_list_makes_items_in_start_order_with_their_call_to_action_and_skips_what_cannot_be_offered()
    {
        using var r = new Rig();
        r.Refresh(
            r.Entry(1, "NOT_ENROLLED", "ENROLLING", startIn: 900),
            r.Entry(2, "ENROLLED", "ENROLLING", "g2", startIn: 300),
            r.Entry(3, "PLAYING", "PLAYING", startIn: -60),
            r.Entry(4, "NOT_ENROLLED", "PLAYING", startIn: -30),
            r.Entry(5, "NOT_ENROLLED", "ENROLLING", "unknown-game"),
            r.Entry(6, "ENROLLED", "ENROLLING", startIn: -2),
            new TournamentUpdateData { status = "ENROLLED" });
        // By start the order is 3 (-60 s), 6 (-2 s), 2 (300 s), 1 (900 s). Entry 4 runs without
        // the player, 5 names a game outside the catalogue, and the last has no tournament_info.
        Assert.Equal(new[] { 3, 6, 2, 1 }, r.ids);
        // DisplayTime cuts fractions, so 00:05:00 needs the full 300 seconds. Entry writes seven
        // decimals for that reason: a start cut to whole seconds could show 00:04:59.
        Assert.Equal(new[] { Tournament.PlayText, "00:00:00", "00:05:00", Tournament.RegisterText }, r.shown);
        Assert.Equal((true, true, false), (r.Item(3).registered, r.Item(2).registered, r.Item(1).registered));
        Assert.True(r.Item(2).TimerIsRunning());
        Assert.False(r.Item(1).countdown!.activeSelf);
        // The count of players equals the id because Entry sets num_players from it.
        Assert.Equal("Lucky Lure  ·  ×2 points  ·  2 players", r.Item(2).detailText!.text);
        Assert.Same(r.Item(2).game!.sprite, r.Item(2).icon!.sprite);
        // The log follows the order of arrival, not of start. Entry 5 is logged although it yields
        // no item, since its game is not found; 4 is not logged at all. The slice drops whatever
        // the log puts before TO.
        Assert.Equal(new[] { "TO CREATE: 1", "TO CREATE: 2", "TO CREATE: 3", "TO CREATE: 5", "TO CREATE: 6" }, r.app.Lines("TO CREATE").Select(l => l[(l.IndexOf("TO", StringComparison.Ordinal))..]));
        Assert.Single(r.app.Lines("an entry without its tournament is left out"));
    }

    [Fact]
    public void Later_lists_update_items_in_place_remove_what_went_and_what_plays_without_the_player_and_keep_equal_starts_in_order()
    {
        using var r = new Rig();
        // startTime sets only the start_time number; the start_date_time text stays 600 seconds
        // ahead for all four. The order 3, 1, 2, 4 therefore comes from start_time, with 1 and 2
        // tied at 10 and kept as they arrived.
        r.Refresh(r.Entry(1, "NOT_ENROLLED", "ENROLLING", startTime: 10), r.Entry(2, "ENROLLED", "ENROLLING", startTime: 10),
            r.Entry(3, "NOT_ENROLLED", "ENROLLING", startTime: 5), r.Entry(4, "ENROLLED", "ENROLLING", startTime: 20));
        // A copy, so that the later comparison is with the items of the first refresh and not with
        // the live list.
        var before = r.list.tournamentsList.ToList();
        Assert.Equal(new[] { 3, 1, 2, 4 }, r.ids);

        // The same tournaments again: nothing is made or taken away, the items take the new records.
        var again = new[] { r.Entry(1, "NOT_ENROLLED", "ENROLLING", startTime: 10), r.Entry(2, "ENROLLED", "ENROLLING", startTime: 10),
            r.Entry(3, "NOT_ENROLLED", "ENROLLING", startTime: 5), r.Entry(4, "ENROLLED", "ENROLLING", startTime: 20) };
        r.Refresh(again);
        Assert.Equal(before, r.list.tournamentsList);
        Assert.Same(again[0], r.Item(1).tournamentUpdate);
        // Four lines are what the first refresh wrote; a fifth would mean an item was made again.
        Assert.Equal(4, r.app.Lines("TO CREATE").Count());
        Assert.Empty(r.app.Lines("TO DELETE"));

        // 1 plays without the player, 2 plays with the player, 3 is no longer listed, 4 keeps its place.
        r.Refresh(r.Entry(1, "NOT_ENROLLED", "PLAYING", startTime: 10), r.Entry(2, "PLAYING", "PLAYING", startTime: 10), r.Entry(4, "ENROLLED", "ENROLLING", startTime: 20));
        // Frames pass before anything is read, so a removal that waits for a frame is done.
        r.app.RunFrames(2);
        Assert.Equal(new[] { 2, 4 }, r.ids);
        // Sorted, because the order of the removals is not part of the rule.
        Assert.Equal(new[] { "TO DELETE: 1", "TO DELETE: 3" }, r.app.Lines("TO DELETE").Select(l => l[(l.IndexOf("TO", StringComparison.Ordinal))..]).OrderBy(x => x));
        Assert.Equal(Tournament.PlayText, r.Item(2).tTime!.text);
        // Counts the objects under the list's parent as well: an item dropped from tournamentsList
        // must not stay on screen.
        Assert.Equal(2, r.app.Do(() => r.list.tournamentList!.childCount));
    }

    [Fact]
    public void A_countdown_runs_to_zero_on_the_frame_clock_turning_the_warning_colour_and_beeping_the_last_five_seconds()
    {
        using var r = new Rig();
        r.Refresh(r.Entry(1, "ENROLLED", "ENROLLING", startIn: 70));
        var item = r.Item(1);
        Assert.Equal(Palette.Text, item.tTime!.color);
        // 70 - 11.5 leaves 58.5 seconds, shown as 58. That is late enough for the warning colour
        // and too early for a beep.
        r.app.RunFor(11.5);
        Assert.Equal("00:00:58", item.tTime.text);
        Assert.Equal(Palette.Warning, item.tTime.color);
        Assert.Empty(r.audio.played);
        // This goes 1.5 seconds past the start, so the checks below also show that the remaining
        // time stops at 0 and does not turn negative.
        r.app.RunFor(60);
        Assert.Equal(("00:00:00", false, 0d), (item.tTime.text, item.TimerIsRunning(), item.GetTimeRemaining()));
        // Exactly BeepSeconds plays: a second beep within one second, or one more at zero, would
        // make the list longer.
        Assert.Equal(Enumerable.Repeat(VeltoSounds.CountdownBeep, ScheduledEvent.BeepSeconds), r.audio.played);

        // A start already passed starts nothing and leaves the text as it was.
        r.app.Do(() => item.SetTime(r.app.host.now.AddSeconds(-5).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
        Assert.Equal(("00:00:00", false), (item.tTime.text, item.TimerIsRunning()));
    }

    /// <summary>
    /// The rows sit on both sides of a whole day: 86,399 is one second short and shows no day. The
    /// long sum is 273,906.9 seconds, which gives 3 days 04:05:06 with the fraction cut, not
    /// rounded. Negative values show as zero.
    /// </summary>
    [Theory]
    [InlineData(86_400, "1 Day 00:00:00")]
    [InlineData(172_800, "2 Days 00:00:00")]
    [InlineData(86_399, "23:59:59")]
    [InlineData(3 * 86_400 + 4 * 3600 + 5 * 60 + 6.9, "3 Days 04:05:06")]
    [InlineData(86_400 + 1800, "1 Day 00:30:00")]
    [InlineData(0.4, "00:00:00")]
    [InlineData(-3, "00:00:00")]
    public void Countdown_texts_say_days_only_from_a_whole_day(double seconds, string text) =>
        Assert.Equal(text, ScheduledEvent.DisplayTime(seconds));
}

/// <summary>An audio device that keeps the name of every clip played.</summary>
internal sealed class RecordingAudio : IAudioDevice
{
    public readonly List<string> played = new();
    /// <summary>
    /// Only loading is passed on, as callers need a real AudioClip whose name Play can note.
    /// </summary>
    private readonly NullAudioDevice _inner = new();
    public bool ready => true;
    public float masterVolume { get; set; } = 1f;
    public AudioClip LoadWav(string name, byte[] wav) => _inner.LoadWav(name, wav);
    public int Play(AudioClip clip, float volume, bool loop)
    {
        played.Add(clip.name);
        // The voice number is the count of plays so far, so the first is 1 and no number comes up
        // twice.
        return played.Count;
    }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    /// <summary>
    /// A clip counts as over as soon as it has started, so code that waits for a sound to end does
    /// not wait here.
    /// </summary>
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
