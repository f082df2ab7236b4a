/*
 * Describes the app scenes a fuzz run goes through: each rig pairs a scene with the addresses
 * whose replies are fuzzed and with triggers that make the app ask for them over and over. A
 * trigger is a frame count and an action on the running host, and the helpers Call, Ask, AskWith
 * and Post all end in On, which looks the component up afresh at each firing. Requests then travel
 * through the app's own request layer, so replies come back to its real handlers; chat lines have
 * no request and go through FuzzTransport.Direct and ChannelMessage.Deliver instead. Rigs that
 * name Session as their prepare step start from a saved login, which has to be in the file store
 * before the app reads it. The class keeps no changing state of its own: progress lives in the
 * host's components and in the transport.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Games.CoinTango;
using Velto.App.Games.PrizeVoyage;
using Velto.App.Lobby;
using Velto.App.Media;
using VeltoTV;
using Velto.App.Pulltab;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tournament;
using Velto.Engine;
using GridBlitzComms = Velto.App.Sports.GridBlitzComms;
using PicksController = KickoffPicks.Controller;

namespace Velto.Bench.Fuzz;

/// <summary>The app's scenes as the fuzz runs them, and the requests each is asked to make again.</summary>
public static class FuzzRigs
{
    /// <summary>
    /// Spliced as it stands into the hand-written JSON bodies of the video rig and Post, so it must
    /// hold no quote or backslash. Session stores the same value as the login, which keeps the
    /// logged-in player and the posted player one and the same.
    /// </summary>
    private const string Player = "demo2@velto.tv";

    /// <summary>
    /// Each read builds the whole list again, with new closures, so a caller that needs the same
    /// rig objects twice should keep the result. Building also runs the name lookups in Call: one
    /// renamed app method throws here, before any rig has started, and not in the middle of a run.
    /// </summary>
    public static IReadOnlyList<FuzzRig> all => new[]
    {
        new FuzzRig
        {
            // Addresses are spelt as FuzzTransport.Key returns them, or a reply would be counted
            // under a name the rig doesn't list. The query is dropped and a closing slash stays,
            // as in "/v1.4/reverse/". A tournament path keeps its first two parts, so
            // "/tournament/register/1/x" becomes "/tournament/register", and a picture at
            // "/avatars/a/b.png" becomes "/avatars/….png".
            name = "start", scene = Scenes.Login,
            addresses = new[] { "/promo/versioncheck.php", "/promo/getparameters.php", "/v1.4/reverse/", "/promo/get_privacy_policy.php", "/promo/get_tos.php" },
            triggers = new[]
            {
                Every(1, Call<VersionCheck>(nameof(VersionCheck.GetVersionCheck))),
                Every(1, Call<JurisdictionManager>(nameof(JurisdictionManager.GetParametersForUser), Player)),
                Every(1, On<Geocode>(g => g.StartRoutine(g.RequestAddress(g.CreateReverseURL("42.3314", "-83.0458"))))),
                Every(1, Call<ViewRulesContoller>(nameof(ViewRulesContoller.PrivacyPolicy))),
                Every(1, Call<ViewRulesContoller>(nameof(ViewRulesContoller.TOS))),
            },
        },
        new FuzzRig
        {
            name = "league", scene = Scenes.Login,
            addresses = new[]
            {
                "/Accounts/Login/Login", "/Profile/ProfileView", "/Profile/Index", "/", "/scripts/get_random_avatar.php", "/Profile/GetRankings",
                "/Profile/PlayerStandingList", "/v2/account/authenticate/custom", "/v2/account", "/v2/user", "/v2/account/session/refresh",
            },
            triggers = new[]
            {
                Every(1, On<Login>(l =>
                {
                    // Asked every frame, so returning here only puts the login off to a later
                    // frame. Both inputs have to be present because the next lines write to them.
                    if (l.initCount == 0 || l.userNameInput is null || l.passwordInput is null) return;
                    // Both fields are filled again on each firing and before the press, so a login
                    // that cleared or changed them doesn't alter the next one.
                    l.userNameInput.text = Player;
                    l.passwordInput.text = "bingo-night";
                    l.LoginPressed();
                })),
                Every(1, On<KVXClient>(k => k.GetRandomAvatar(_ => { }))),
                Every(1, On<KVXClient>(k => k.GetDisplayName(_ => { }))),
                Every(1, Call<KVXClient>(nameof(KVXClient.GetKVXRank))),
                Every(1, Call<KVXClient>(nameof(KVXClient.GetPlayerStandingList))),
                // The steps after the login's reply, each asked on its own: the profile page, the home page and the realtime account.
                Every(1, AskWith<KVXClient>(k => k.URL + KVXClient.ProfileViewPath, (k, page) => ProfileRead.Invoke(k, new object[] { LoginRun(k), page }))),
                Every(1, AskWith<KVXClient>(k => k.URL, (k, home) => HomeRead.Invoke(k, new object[] { LoginRun(k), new KVXUserData { userID = "LuckyLiz" }, home }))),
                Every(1, On<RealtimeSessionManager>(m => m.host.Forget(m.RestoreSession(), "fuzz :: RestoreSession"))),
                Every(1, On<RealtimeSessionManager>(m => m.host.Forget(m.UpdateInfo("LuckyLiz", "default/avatar3.jpg"), "fuzz :: UpdateInfo"))),
                Every(1, On<RealtimeSessionManager>(m => m.host.Forget(m.FetchUser(), "fuzz :: FetchUser"))),
            },
        },
        new FuzzRig
        {
            name = "lobby", scene = Scenes.Lobby, prepare = Session,
            addresses = new[]
            {
                "/tournament/connect", "/tournament/get_tournament_list", "/tournament/request_update", "/tournament/register", "/config/…",
                "/promo/versioncheck.php", "/promo/get_user_id_rules.php", "/avatars/….json", "/avatars/….png", "/avatars/….jpg",
                "/promo/get_stream_url.php", "/slideshow/…", "/slideshow/….png", "/logevent.php",
            },
            triggers = new[]
            {
                Every(1, On<VeltoPromoTournamentComms>(c => c.Connect("fuzz-device", null))),
                Every(1, Call<VeltoPromoTournamentComms>(nameof(VeltoPromoTournamentComms.GetTournamentList))),
                Every(1, On<VeltoPromoTournamentComms>(c => c.GetTournamentUpdate("1"))),
                Every(1, On<VeltoPromoTournamentComms>(c => c.RegisterTournament("1", "fuzz-device", "Fuzzer", "avatar3", _ => { }))),
                Every(1, Call<SiteDirector>(nameof(SiteDirector.ConnectToSiteDirector))),
                Every(1, Call<VersionCheck>(nameof(VersionCheck.GetVersionCheck))),
                Every(1, Call<ChatController>("DownloadRules")),
                Every(1, Call<AvatarList>("LoadCatalogue")),
                Every(1, Call<VeltoTVConfig>(nameof(VeltoTVConfig.Initialise))),
                Every(1, Call<Slideshow>("ReadList")),
                Every(1, On<SessionManager>(m => m.LogEvent("fuzz"))),
            },
        },
        // The tournament client in the fishing game, in three rigs that run side by side: its
        // connection, list, registration and stock avatars; the catalogue chain; the rounds.
        new FuzzRig
        {
            name = "game", scene = NorthwoodsCatchScene.Name, prepare = Session,
            addresses = new[] { "/tournament/connect", "/tournament/get_tournament_list", "/tournament/register", "/avatars/….default_avatars" },
            triggers = new[]
            {
                Every(1, Call<TournamentComms>("Connect")),
                Every(1, Call<TournamentComms>(nameof(TournamentComms.GetTournamentList))),
                Every(1, Call<TournamentComms>("GetAvatarList")),
                Every(1, On<TournamentComms>(t => t.RegisterTournament("1", "Fuzzer", "fuzz@velto.test", "Velto Tavern"))),
            },
        },
        new FuzzRig
        {
            name = "catalogue", scene = NorthwoodsCatchScene.Name, prepare = Session,
            addresses = new[] { "/tournament/get_tournament_game_list", "/tournament/get_tournament_game_names", "/tournament/get_tournament_game_def" },
            // The game list's reply asks the names, whose reply asks a definition.
            triggers = new[] { Every(1, Call<TournamentComms>(nameof(TournamentComms.GetGameList))) },
        },
        Game("rounds", NorthwoodsCatchScene.Name),
        // The other game scenes and the venue lobby: the tournament client is the same as in the
        // fishing game above; fuzzed here are the replies that reach each scene's own controller
        // (the update, the round and its result, the round's players).
        Game("venue-lobby", VenueLobbyScene.Name), Game("swingstar", SwingstarScene.Name), Game("cointango", CoinTangoScene.Name),
        Game("prizevoyage", PrizeVoyageScene.Name),
        Game("longship", LongshipLootScene.Name), Game("luckylure", NorthwoodsCatchScene.LuckyLureName),
        new FuzzRig
        {
            // The video call's service as a game scene with a TV area asks it: the channel, the players, the player's details.
            name = "video", scene = LongshipLootScene.Name, prepare = Session,
            addresses = new[] { VideoConfig + "get_video_config.php", VideoConfig + "get_player_configs.php", VideoConfig + "add_player_config.php" },
            triggers = new[]
            {
                Every(1, Post<TestHome>(t => t.configURL + "get_video_config.php", "OnVideoConfig")),
                Every(1, Post<TestHome>(t => t.configURL + "get_player_configs.php", "OnPlayerList")),
                Every(1, On<TestHome>(t =>
                {
                    // The reply is thrown away, so this exercises the request layer and not a
                    // handler of TestHome. The routine runs on the CoreComms component, unlike
                    // those of Post, which run on the component that asks. Without a CoreComms in
                    // the scene nothing is sent.
                    if (t.host.FindObjectOfType<CoreComms>() is { } comms)
                        comms.StartRoutine(comms.MakeRequest(t.configURL + "add_player_config.php", "{\"username\":\"LuckyLiz\",\"email\":\"" + Player + "\"}", _ => { }));
                })),
            },
        },
        new FuzzRig
        {
            // The dance battle's own replies: the round's players (its opponent), the opponent's picture and the dancer's player information.
            name = "dance", scene = CoinTangoScene.Name, prepare = Session,
            addresses = new[] { "/VeltoTV/getRoundID.php", "/VeltoTV/updateRoundID.php", "/tournament/update_player_info", "/avatars/….jpg" },
            triggers = new[]
            {
                // Each points report asks the round's players next (and again while they are not both there).
                Every(1, On<TournamentComms>(t => t.UpdateRoundID("fuzz-round", 5))),
                Every(1, Call<TournamentComms>(nameof(TournamentComms.UpdatePlayerInfo))),
                Every(1, On<CoinTangoGameController>(g =>
                {
                    // The address is worked out from the host's settings at each firing, and a
                    // null one means no download this time. Call can't serve here, since it fixes
                    // its arguments when the rig is built, before there is a host.
                    if (ChatListItem.AvatarUrl(TournamentComms.AvatarFileName("avatar3"), VeltoSettings.Of(g.host)) is { } url) g.StartRoutine(OpponentAvatar(g, url));
                })),
                // The round's leaders, for the opponent to be found among them.
                Every(20, Ask<TournamentComms>(t => t.siteDirector?.TournamentUrl("request_update", t.tournamentSessionToken, "1") ?? "", "OnUpdate")),
            },
        },
        new FuzzRig
        {
            name = "journey", scene = PrizeVoyageScene.Name, prepare = Session,
            addresses = new[]
            {
                "/tournament/connect", "/tournament/request_update", "/tournament/round_play", "/tournament/round_status",
                "/promo/PrizeVoyage/public/create_puzzle_report.php", "/promo/PrizeVoyage/public/player_random_reveal.php",
                "/promo/PrizeVoyage/public/is_ok_to_play_bonus.php",
            },
            triggers = new[]
            {
                Every(1, Call<TournamentComms>("Connect")),
                Every(1, Ask<TournamentComms>(t => t.siteDirector?.TournamentUrl("request_update", t.tournamentSessionToken, "1") ?? "", "OnUpdate")),
                Every(1, Call<TournamentComms>(nameof(TournamentComms.RoundPlay))),
                Every(1, On<TournamentComms>(t =>
                {
                    // Only an empty id is replaced; one that the app has already set is kept.
                    // RoundStatus can therefore be asked from the first frame on, without waiting
                    // for a round play to be answered.
                    if (t.play_request_id.Length == 0) t.play_request_id = "1";
                    t.RoundStatus();
                })),
                Every(1, Call<PuzzleComms>("GetPuzzleReport")),
                Every(1, On<PuzzleComms>(p => p.MakeNewPieceRollRequest())),
                Every(1, On<PuzzleComms>(p => p.StartRoutine(p.MakeBonusRequest(_ => { })))),
            },
        },
        new FuzzRig
        {
            // The chat lines the realtime socket delivers: the content as another player's app sent it through the house.
            name = "realtime", scene = Scenes.Lobby, prepare = Session, addresses = new[] { ChatLines },
            triggers = new[]
            {
                Every(1, On<ChatController>(c =>
                {
                    // Direct, which mutates the line and counts it, exists only on the fuzz
                    // transport. With any other transport in the host the trigger does nothing.
                    if (c.host.http is not FuzzTransport wire) return;
                    // The seed's index comes from the count of lines fed so far, read before
                    // Direct raises it: counts 0, 1, 2 pick seeds 0, 1, 2 and count 3 starts again
                    // at seed 0. Mutated bytes needn't be valid UTF-8; GetString puts replacement
                    // characters for them and doesn't throw. The line is counted even when Deliver
                    // returns false because the manager holds a socket.
                    ChannelMessage.Deliver(c.host, Encoding.UTF8.GetString(wire.Direct(ChatLines, ChatSeeds[wire.fed.GetValueOrDefault(ChatLines) % ChatSeeds.Length])));
                })),
            },
        },
        new FuzzRig
        {
            name = "squares", scene = SportsSquaresScene.Name, prepare = Session,
            addresses = new[]
            {
                "/GridBlitz/gameinfo.php", "/GridBlitz/connect.php", "/GridBlitz/boardinfo.php", "/GridBlitz/saveboardinfo.php",
                "/GridBlitz/getOtherPlayersInfo.php", "/GridBlitz/getLabels.php",
            },
            triggers = new[]
            {
                // A connect that succeeds starts a polling loop: asked again now and then, as a player coming back would.
                Every(1, On<GridBlitzComms>(g => { if (g.userID == -1) g.StartRoutine(Connect(g)); })),
                Every(40, On<GridBlitzComms>(g => g.userID = -1)),
                Every(1, Call<GridBlitzComms>("RequestLabels")),
                Every(1, Call<GridBlitzComms>("RequestPlayers", 1)),
                Every(1, On<GridBlitzComms>(g => g.SaveBoard("[1,2,3]"))),
            },
        },
        new FuzzRig
        {
            name = "picks", scene = KickoffPicksScene.Name, prepare = Session,
            addresses = new[] { "/api/player/login/", "/api/matchups/", "/api/bets/" },
            triggers = new[]
            {
                Every(1, Call<PicksController>(nameof(PicksController.Login))),
                Every(1, Call<PicksController>(nameof(PicksController.FetchPlayerBets))),
                Every(1, Call<PicksController>(nameof(PicksController.FetchMatchups))),
            },
        },
        new FuzzRig
        {
            name = "pulltab", scene = TestGameScene.Name, prepare = Session,
            addresses = new[] { "/device/activate_3_0", "/session/cash_amount", "/hack/create_and_assign" },
            triggers = new[]
            {
                Every(1, Ask<PulltabComms>(p => (p.siteDirector?.manufacturerBaseUrl ?? "") + "/device/activate_3_0/fuzz-device/29.4.4/127.0.0.1", "OnActivated")),
                Every(1, Ask<PulltabComms>(p => p.serverURL + "/session/cash_amount/" + p.sessionID, "OnCashAmount")),
                Every(1, Call<PulltabComms>(nameof(PulltabComms.HackCashIn))),
            },
        },
        new FuzzRig
        {
            name = "neonstrip", scene = NeonStripScene.Name, prepare = Session,
            addresses = new[] { "/device/activate_3_0", "/session/cash_amount", "/hack/create_and_assign", "/game/game_information_for_device", "/game/consumeticket_3_0" },
            triggers = new[]
            {
                Every(1, Ask<PulltabComms>(p => (p.siteDirector?.manufacturerBaseUrl ?? "") + "/device/activate_3_0/fuzz-device/29.4.4/127.0.0.1", "OnActivated")),
                Every(1, Ask<PulltabComms>(p => p.serverURL + "/session/cash_amount/" + p.sessionID, "OnCashAmount")),
                Every(1, Ask<NeonStripGameController>(g => (g.comms?.serverURL ?? "") + "/game/game_information_for_device/fuzz-device/" + g.systemGameName, "OnGameInformation")),
                Every(1, Call<NeonStripGameController>(nameof(NeonStripGameController.HandlePlayPressed))),
                Every(1, Call<NeonStripGameController>(nameof(NeonStripGameController.HandleCashInPressed))),
            },
        },
        new FuzzRig
        {
            name = "glimbo", scene = GlimboBingoScene.Name, prepare = Session,
            addresses = new[] { "/tournament/connect", "/tournament/round_play", "/tournament/round_status", "/tournament/request_update" },
            triggers = new[]
            {
                Every(1, On<Velto.App.Games.Glimbo.GlimboBingoGameController>(g =>
                {
                    // Both inputs must exist in the scene and be filled before ConnectPressed. The
                    // tournament here is 1001, not the 1 that Session saves, and the
                    // request_update trigger of this rig names 1001 too, so change them together.
                    g.tournamentID!.text = "1001";
                    g.deviceID!.text = "fuzz-device";
                    g.ConnectPressed();
                })),
                Every(1, Call<Velto.App.Games.Glimbo.GlimboBingoGameController>(nameof(Velto.App.Games.Glimbo.GlimboBingoGameController.RoundPlayPressed))),
                Every(1, Ask<TournamentComms>(t => t.siteDirector?.TournamentUrl("request_update", t.tournamentSessionToken, "1001") ?? "", "OnUpdate")),
                Every(1, On<TournamentComms>(t =>
                {
                    if (t.play_request_id.Length == 0) t.play_request_id = "1";
                    t.RoundStatus();
                })),
            },
        },
    };

    /// <summary>
    /// Takes the login run and the page's text, in that order; reflection checks the arguments only
    /// when the call is made. The run is read when the reply arrives, not when the request leaves,
    /// so the step is handed the run current at that moment.
    /// </summary>
    private static readonly MethodInfo ProfileRead = typeof(KVXClient).GetMethod("ProfileRead", BindingFlags.Instance | BindingFlags.NonPublic)!;
    /// <summary>
    /// Takes a KVXUserData between the run and the page. The league rig hands in one it made
    /// itself, so the home page step can be fuzzed without a profile step having succeeded first.
    /// </summary>
    private static readonly MethodInfo HomeRead = typeof(KVXClient).GetMethod("HomeRead", BindingFlags.Instance | BindingFlags.NonPublic)!;
    /// <summary>
    /// Found by name and unboxed straight to int, so both the name and the exact type must stay in
    /// step with the field in KVXClient.
    /// </summary>
    private static readonly FieldInfo LoginRunField = typeof(KVXClient).GetField("_loginRun", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>The league client's login in progress, whose steps a reply goes on with.</summary>
    private static int LoginRun(KVXClient k) => (int)LoginRunField.GetValue(k)!;

    /// <summary>
    /// Returns the routine without starting it; the caller has to pass it to StartRoutine for the
    /// download to run.
    /// </summary>
    private static IEnumerator OpponentAvatar(CoinTangoGameController g, string url) =>
        (IEnumerator)typeof(CoinTangoGameController).GetMethod("DownloadOpponentAvatar", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(g, new object[] { url })!;

    /// <summary>
    /// The squares rig starts this only while userID is -1, and another of its triggers sets userID
    /// back to -1 every 40 frames. Between a successful connect and that reset no further connect
    /// is started, which keeps polling loops from being added on each frame.
    /// </summary>
    private static IEnumerator Connect(GridBlitzComms g) =>
        (IEnumerator)typeof(GridBlitzComms).GetMethod("Connect", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(g, null)!;

    /// <summary>
    /// Not a URL but a name that stands in for one: the realtime rig lists it as its address, and
    /// the transport's fed and lastFed tables use it as their key. The trigger also reads its count
    /// from fed to choose the next seed.
    /// </summary>
    private const string ChatLines = "realtime channel message";

    /// <summary>
    /// Starting points for the mutator, each valid JSON: a plain line, one with emoji that take
    /// four bytes each in UTF-8, so a change can split a character, and one with an empty message.
    /// The trigger takes the index modulo the length, so a seed added here joins the rotation by
    /// itself.
    /// </summary>
    private static readonly byte[][] ChatSeeds =
    {
        Encoding.UTF8.GetBytes("{\"message\":\"Good luck tonight, everyone!\"}"),
        Encoding.UTF8.GetBytes("{\"message\":\"Who's up for the 9 o'clock 🎣 tournament? 😀\"}"),
        Encoding.UTF8.GetBytes("{\"message\":\"\"}"),
    };

    /// <summary>A game scene whose replies that reach its own controller are fuzzed: the update, the round and its result, the round's players.</summary>
    private static FuzzRig Game(string name, string scene) => new()
    {
        name = name, scene = scene, prepare = Session,
        addresses = new[] { "/tournament/request_update", "/tournament/round_play", "/tournament/round_status", "/VeltoTV/updateRoundID.php", "/VeltoTV/getRoundID.php" },
        triggers = new[]
        {
            Every(1, Call<TournamentComms>(nameof(TournamentComms.RoundPlay))),
            Every(1, On<TournamentComms>(t =>
            {
                if (t.play_request_id.Length == 0) t.play_request_id = "1";
                t.RoundStatus();
            })),
            Every(1, Ask<TournamentComms>(t => t.siteDirector?.TournamentUrl("request_update", t.tournamentSessionToken, "1") ?? "", "OnUpdate")),
            // Each points report asks the round's players next.
            Every(1, On<TournamentComms>(t => t.UpdateRoundID("fuzz-round", 5))),
        },
    };

    /// <summary>
    /// The path under which the video replies are counted. The triggers build their URLs from
    /// TestHome's configURL, so its path must end up the same as this one; FuzzTransport.Key keeps
    /// a "/promo/" path whole.
    /// </summary>
    private const string VideoConfig = "/promo/videoconfig/public/";

    /// <summary>A JSON POST of the player's address through the scene's request layer, the reply going to a handler of the component (public or not).</summary>
    private static Action<EngineHost> Post<T>(Func<T, string> url, string handler) where T : Component => On<T>(c =>
    {
        // Looked up at each firing, as the scene may not have its request layer yet; until it
        // does, the trigger passes without sending.
        var comms = c.host.FindObjectOfType<CoreComms>();
        if (comms is null) return;
        // Binds by exact name to an instance method that takes one string and returns nothing. A
        // name or signature that doesn't fit throws when the trigger fires, later than in Call,
        // which finds its method while the rig is being built.
        var reply = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, handler);
        c.StartRoutine(comms.MakeRequest(url(c), "{\"email\":\"" + Player + "\"}", reply));
    });

    /// <summary>Sends a GET through the scene's request layer with the reply going to a handler of the component (public or not).</summary>
    private static Action<EngineHost> Ask<T>(Func<T, string> url, string handler) where T : Component => On<T>(c =>
    {
        var comms = c.host.FindObjectOfType<CoreComms>();
        if (comms is null) return;
        // The reply goes straight to the named handler, so whatever the component does around its
        // own request is left out. The handler must cope with being called at any moment, which is
        // part of what is being tried.
        var reply = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, handler);
        // The URL is made at each firing, so it carries the component's present session token or
        // server. Where a rig's function falls back to an empty string because there is no site
        // director yet, that string is still passed on as the URL.
        c.StartRoutine(comms.MakeSimpleRequest(url(c), reply));
    });

    /// <summary>Sends a GET through the scene's request layer with the reply going to <paramref name="handle"/> (a step of the component's own).</summary>
    private static Action<EngineHost> AskWith<T>(Func<T, string> url, Action<T, string> handle) where T : Component => On<T>(c =>
    {
        // For steps that need more than the reply's text, which a delegate bound by name as in Ask
        // can't supply. The closure runs when the reply comes and reads the component's state
        // then.
        if (c.host.FindObjectOfType<CoreComms>() is { } comms) c.StartRoutine(comms.MakeSimpleRequest(url(c), reply => handle(c, reply)));
    });

    /// <summary>A player who has logged in on this device, at the house's tournament server.</summary>
    internal static void Session(MemoryFileStore files, VeltoSettings settings)
    {
        // The keys must match the names SessionManager reads back. The port is stored as text, so
        // 8080 would be written as "8080", in the invariant culture so that the machine's locale
        // has no say; _bypassRealtime stays a JSON true. The tournament server comes from the
        // settings, so the app's requests go where the run is configured to send them.
        var session = new Dictionary<string, object>
        {
            ["_kvxUsername"] = "LuckyLiz", ["_login"] = Player, ["_deviceID"] = "fuzz-device", ["_userID"] = "LuckyLiz", ["_avatar"] = "avatar3",
            ["_tournamentProtocol"] = settings.Tournament.SchemePrefix, ["_tournamentServer"] = settings.Tournament.Host,
            ["_tournamentPort"] = settings.Tournament.Port.ToString(CultureInfo.InvariantCulture), ["_tournamentID"] = "1", ["_bypassRealtime"] = true,
        };
        files.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(Newtonsoft.Json.JsonConvert.SerializeObject(session)));
    }

    /// <summary>A trigger asked every <paramref name="frames"/> frames.</summary>
    private static (int every, Action<EngineHost> act) Every(int frames, Action<EngineHost> act) => (frames, act);

    /// <summary>Acts on the first component of that type, when there is one.</summary>
    private static Action<EngineHost> On<T>(Action<T> act) where T : Component => host =>
    {
        // Inactive objects count too, so a component on a hidden panel is still driven. Finding
        // none is normal, for instance before the scene has loaded: the trigger does nothing and
        // gets another chance at its next turn.
        var c = host.FindObjectOfType<T>(includeInactive: true);
        if (c is not null && !c.destroyed) act(c);
    };

    /// <summary>Calls a method of the first component of that type, public or not; a routine it returns is started on it.</summary>
    private static Action<EngineHost> Call<T>(string method, params object?[] args) where T : Component
    {
        // The lookup goes by name alone, so the method mustn't be overloaded, or GetMethod throws
        // for an ambiguous match. Each parameter needs a value in args, optional ones included,
        // and the same args array is used at each firing.
        var m = typeof(T).GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                ?? throw new MissingMethodException(typeof(T).Name, method);
        return On<T>(c =>
        {
            // Calling a routine method only hands back its enumerator, and its body runs once
            // StartRoutine steps through it. Any other result is dropped. An exception thrown
            // inside the method reaches the caller wrapped in a TargetInvocationException, so the
            // real cause is its inner exception.
            if (m.Invoke(c, args) is IEnumerator routine) c.StartRoutine(routine);
        });
    }
}
