/*
 * Runs a set of independent checks against the venue's servers and the device, and writes each
 * result to its own row. RunChecks raises the run number, puts the rows back to checking and
 * starts the checks; most send their request through Ask, which times it, handles the missing
 * answer and hands a reply to the check's own callback. Two results hang on others: the location
 * check waits for the jurisdiction parameters, and the clock is compared with the time in the
 * tournament server's reply. Callbacks carry their run number, and Report drops a result whose
 * number is no longer current. The chat rules load alongside without a row and feed the line
 * tester.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Lobby;

/// <summary>
/// The operators' pre-flight page: before the doors open, one look tells venue staff whether the
/// device can run tonight. Each check shows green or red with what it found, and every red one
/// says in plain words what to do: the version check, the jurisdiction parameters, the location
/// verdict, the server clock, the realtime server, the tournament server, the TV stream, and a
/// tester for the venue's chat rules.
/// </summary>
public class PreflightController : Component
{
    /// <summary>
    /// The limit for one request. The stream check sends two in turn, so its row can take about
    /// twice as long to settle.
    /// </summary>
    public const float AnswerSeconds = 10f;
    /// <summary>A device clock further off the tournament server's than this is red.</summary>
    public const double ClockToleranceSeconds = 60;
    public const string NoAnswer = "No answer from {0}.";
    /// <summary>
    /// Starts with a space because it is appended to a finished sentence.
    /// </summary>
    public const string CallSupport = " If it stays red, call Velto support.";
    public const string CheckInternet = " Check that the venue's internet is up (router lights, other devices online), then tap Run again.";
    public const string RulesLoading = "The venue's chat rules are still loading.";
    public const string RulesMissing = "The venue's chat rules could not be loaded: lines would show unfiltered." + CheckInternet;
    public const string LineShown = "Shown as typed: \"{0}\"";
    /// <summary>
    /// {0} is the replacement text, {1} the id of the matching rule and {2} its pattern.
    /// </summary>
    public const string LineBanned = "Replaced by \"{0}\" (rule {1}: {2})";

    /// <summary>
    /// A row may be left unset: Report skips it and the rows property leaves it out, so it cannot
    /// hold back done.
    /// </summary>
    public PreflightRow? version;
    public PreflightRow? jurisdiction;
    public PreflightRow? location;
    public PreflightRow? clock;
    public PreflightRow? realtime;
    public PreflightRow? tournament;
    public PreflightRow? stream;
    public InputField? chatTestInput;
    public Label? chatTestResult;
    public Button? runButton;
    public Button? chatTestButton;
    /// <summary>Where the tournament server is (the screen's tournament client's).</summary>
    public SiteDirector? siteDirector;
    /// <summary>The screen's tournament session token, when it has one.</summary>
    public Func<string>? sessionToken;
    /// <summary>
    /// Asked here only for its error flag, which picks the advice when no position comes; the
    /// position and the verdict are read from geocode.
    /// </summary>
    public LocationService? locationService;
    public Geocode? geocode;

    private ChatFilter _filter = null!;
    /// <summary>
    /// Both flags false means the rules are still loading. LoadChatRules resets the pair on each
    /// run and its callback sets one of them.
    /// </summary>
    private bool _rulesLoaded;
    private bool _rulesFailed;
    /// <summary>
    /// Number of the current run. Each check gets a copy, and a copy that differs from this field
    /// marks an answer as out of date.
    /// </summary>
    private int _run;

    private VeltoSettings Settings => VeltoSettings.Of(host);

    /// <summary>
    /// Built anew on each read; OfType drops the unset rows. With no row set at all, done is true.
    /// </summary>
    public IEnumerable<PreflightRow> rows => new[] { version, jurisdiction, location, clock, realtime, tournament, stream }.OfType<PreflightRow>();

    /// <summary>Every check has an answer.</summary>
    public bool done => rows.All(r => r.state != PreflightState.Checking);

    /// <summary>
    /// Created in Awake so that it exists before a rules reply or a tester press can reach it.
    /// </summary>
    protected override void Awake() => _filter = new ChatFilter(name);

    protected override void Start()
    {
        // Start only wires the controls; the checks begin when RunChecks is called, by the button
        // or by other code.
        runButton?.onClick.AddListener(RunChecks);
        chatTestButton?.onClick.AddListener(TestChatLine);
        chatTestInput?.onSubmit.AddListener(_ => TestChatLine());
    }

    /// <summary>Runs every check afresh; answers of an earlier run that come late are dropped.</summary>
    public void RunChecks()
    {
        // Raised before anything else, so that replies still under way from the previous run are
        // already stale when the rows are reset.
        var run = ++_run;
        // The rows must be reset before the checks start: CheckTournament can report red before it
        // returns, and a later reset would wipe that out.
        foreach (var row in rows) row.Set(PreflightState.Checking, PreflightRow.CheckingText);
        CheckVersion(run);
        StartRoutine(CheckJurisdictionAndLocation(run));
        CheckTournament(run);
        CheckRealtime(run);
        CheckStream(run);
        LoadChatRules(run);
    }

    /// <summary>
    /// The single gate to the rows. Text from an overtaken run is dropped here even if its check
    /// did not look at the run number itself.
    /// </summary>
    private void Report(int run, PreflightRow? row, PreflightState state, string text)
    {
        if (run == _run) row?.Set(state, text);
    }

    /// <summary>Sends one request and hands its reply and round trip in milliseconds on, or reports the row red when no answer comes.</summary>
    private void Ask(int run, PreflightRow? row, HttpRequestData request, string service, Action<HttpOperation, int> answered, Action? failed = null)
    {
        // Sets the limit on the caller's request, replacing any value it had.
        request.timeoutSeconds = AnswerSeconds;
        var sent = host.time.realtimeSinceStartup;
        Http.Send(request, this, op =>
        {
            // Stops a stale reply before either callback, since those also start follow-up
            // requests and set local state that Report does not guard.
            if (run != _run) return;
            // Seconds to whole milliseconds: a trip of 0.1234 s gives 123.
            var ms = (int)Math.Round((host.time.realtimeSinceStartup - sent) * 1000);
            // Only an error or status 0 counts as no answer. A reply with a status such as 404 and
            // no error goes to the callback, which has to judge the status or the body itself.
            if (op.error is not null || op.status == 0)
            {
                Report(run, row, PreflightState.Red, string.Format(CultureInfo.InvariantCulture, NoAnswer, service) + CheckInternet + CallSupport);
                // Runs after the row is red, for a check whose silence also decides another row,
                // as with the clock.
                failed?.Invoke();
                return;
            }
            answered(op, ms);
        });
    }

    // Version and parameters -----------------------------------------------------------------

    private void CheckVersion(int run)
    {
        var request = new HttpRequestData { method = Velto.Engine.HttpMethod.PostForm, url = Settings.Promo.BaseUrl + "/promo/versioncheck.php" };
        request.form.Add(new("version", host.appVersion));
        Ask(run, version, request, "the venue server", (op, ms) =>
        {
            // Three things must hold for a verdict: readable JSON, status "ok" and an Answer that
            // is not null. A false answer passes this test and is reported below as a version that
            // is too old.
            if (!JsonRecords.TryRead<VersionCheckResponse>(op.text, out var reply, out _) || reply.status != "ok" || reply.Answer() is not { } answer)
            {
                Report(run, version, PreflightState.Red, "The venue server answered, but not with a version verdict (status " + op.status.ToString(CultureInfo.InvariantCulture) + ")." + CallSupport);
                return;
            }
            if (answer) Report(run, version, PreflightState.Green, "Version " + host.appVersion + " may be used.");
            else Report(run, version, PreflightState.Red, "Version " + host.appVersion + " is too old for this venue. Install the update before opening; Velto support can send it.");
        });
    }

    /// <summary>
    /// Two checks in one routine, because the location can only be judged once the parameters have
    /// named the state.
    /// </summary>
    private IEnumerator CheckJurisdictionAndLocation(int run)
    {
        JurisdictionParameters? parameters = null;
        var answered = false;
        var request = new HttpRequestData
        {
            method = Velto.Engine.HttpMethod.PostBytes,
            url = Settings.Promo.BaseUrl + "/promo/getparameters.php",
            body = Encoding.UTF8.GetBytes("{\"username\":\"\"}"),
        };
        request.headers.Add(new("Content-Type", "application/json"));
        Ask(run, jurisdiction, request, "the venue server", (op, ms) =>
        {
            // Set before the reply is examined, so that an unusable one also ends the wait below.
            answered = true;
            if (!JsonRecords.TryRead<JurisdictionParameters>(op.text, out var p, out _) || string.IsNullOrEmpty(p.state))
            {
                Report(run, jurisdiction, PreflightState.Red, "The venue server sent no usable parameters (no state in its answer)." + CallSupport);
                return;
            }
            parameters = p;
            Report(run, jurisdiction, PreflightState.Green,
                $"State {p.state}; tournament server {p.protocol}{p.server}:{p.port}; realtime login {(p.bypassRealtime ? "bypassed" : "on")}; TV {(p.hideVeltoTV ? "hidden" : "shown")}.");
        });
        while (!answered && run == _run && jurisdiction?.state == PreflightState.Checking) yield return null;
        if (run != _run) yield break;
        // Still null after a missing or unusable reply. The location row is then given its own
        // red, or it would stay at checking and done would never become true.
        if (parameters is null)
        {
            Report(run, location, PreflightState.Red, "The location cannot be checked without the venue's parameters: fix the line above first.");
            yield break;
        }
        // Yielded, so this routine lasts until the location has its verdict.
        yield return CheckLocation(run, parameters.state);
    }

    private IEnumerator CheckLocation(int run, string state)
    {
        if (geocode is null || locationService is null)
        {
            Report(run, location, PreflightState.Red, "This screen has no location service." + CallSupport);
            yield break;
        }
        // Decided before the device is asked for a position, so a venue without restriction passes
        // even where none can be found.
        if (state == Geocode.NoRestriction)
        {
            Report(run, location, PreflightState.Green, "This venue's parameters put no restriction on the location (state " + state + ").");
            yield break;
        }
        // Set before VerifyLocation so that the position is judged against the state this run
        // received.
        geocode.validLocationState = state;
        geocode.VerifyLocation();
        var waited = 0f;
        // The time waited is the sum of the half-second pauses. A location error does not cut the
        // wait short; it only changes the advice given afterwards.
        while (!geocode.locationFound && waited < LocationService.MaxWaitSeconds)
        {
            yield return Wait.Seconds(0.5f);
            waited += 0.5f;
        }
        // A newer run may have started during the wait, and geocode is shared between runs, so its
        // values are not read for an old one.
        if (run != _run) yield break;
        if (!geocode.locationFound)
        {
            Report(run, location, PreflightState.Red, locationService.isError
                ? "The device gives no position. Turn location on in the device's settings and allow it for this app, then tap Run again."
                : "No position within " + LocationService.MaxWaitSeconds.ToString(CultureInfo.InvariantCulture) + " seconds. Move the device nearer a window or turn on Wi-Fi, then tap Run again.");
            yield break;
        }
        // A higher figure means a better position, as the comparison with minAccuracy shows: with
        // a minimum of 0.80, a refused position at 0.60 is called too rough, while one at 0.90 is
        // reported as the wrong state.
        var accuracy = geocode.foundAccuracy.ToString("0.00", CultureInfo.InvariantCulture);
        if (geocode.validLocation)
            Report(run, location, PreflightState.Green, $"In {geocode.foundState} (accuracy {accuracy}), where play is allowed.");
        else if (geocode.foundAccuracy < geocode.minAccuracy)
            Report(run, location, PreflightState.Red, $"The position is too rough (state {geocode.foundState}, accuracy {accuracy}, {geocode.minAccuracy.ToString("0.00", CultureInfo.InvariantCulture)} needed). Turn on Wi-Fi and precise location, then tap Run again.");
        else
            Report(run, location, PreflightState.Red, $"The device is in {geocode.foundState} (accuracy {accuracy}), but play is allowed only in {state}. Check the device's location settings; if the venue really is in {state}, call Velto support.");
    }

    // Servers ----------------------------------------------------------------------------------

    private void CheckTournament(int run)
    {
        // Held in a local so that the callback names the same director the request was built from.
        var director = siteDirector;
        if (director is null)
        {
            Report(run, tournament, PreflightState.Red, "This screen has no tournament client." + CallSupport);
            // The clock has no request of its own, so each way out of this check must also settle
            // the clock row.
            Report(run, clock, PreflightState.Red, "The clock cannot be compared without the tournament server." + CallSupport);
            return;
        }
        var token = sessionToken?.Invoke() ?? "";
        // Without a session token the word "preflight" takes its place, so the request can be made
        // before anyone has signed in.
        var url = director.TournamentUrl("get_tournament_list", token.Length > 0 ? token : "preflight") + "/";
        Ask(run, tournament, new HttpRequestData { url = url }, "the tournament server at " + director.tournamentServer, (op, ms) =>
        {
            // Any non-empty status will do, even one that refuses the token: the row tells whether
            // a tournament server answers, not whether this session is accepted.
            if (!JsonRecords.TryRead<GetTournamentListResponse>(op.text, out var reply, out _) || reply.status is not { Length: > 0 })
            {
                Report(run, tournament, PreflightState.Red, "The tournament server at " + director.tournamentServer + " answers, but not as a tournament server (status " + op.status.ToString(CultureInfo.InvariantCulture) + "). Check the server choice on the Connection page." + CallSupport);
                Report(run, clock, PreflightState.Red, "The tournament server sent no time to compare with.");
                return;
            }
            // Counts the first answer entry only. A missing entry or list gives 0, and the row is
            // still green.
            var count = reply.answer is { Length: > 0 } a ? a[0]?.tournament_info?.Length ?? 0 : 0;
            Report(run, tournament, PreflightState.Green, $"{director.tournamentServer} answers in {ms.ToString(CultureInfo.InvariantCulture)} ms; {count.ToString(CultureInfo.InvariantCulture)} tournaments listed.");
            ReportClock(run, reply.current_time);
        }, () => Report(run, clock, PreflightState.Red, "The clock cannot be compared while the tournament server does not answer: fix the line below first."));
    }

    private void ReportClock(int run, string serverTime)
    {
        // The text is quoted back as received, so that staff can read it out to support.
        if (!TimeKeeper.TryParse(serverTime, out var server))
        {
            Report(run, clock, PreflightState.Red, "The tournament server sent a time that cannot be read (\"" + serverTime + "\")." + CallSupport);
            return;
        }
        // Positive when the device is ahead: device 12:01:30 against server 12:00:00 gives 90,
        // shown as "90 seconds ahead of" and red. The reply's travel time is included and counts
        // towards ahead. An offset of exactly 60 is still green.
        var offset = (host.now - server).TotalSeconds;
        var text = Math.Abs(offset) < 1 ? "under a second" : Math.Abs(offset).ToString("0", CultureInfo.InvariantCulture) + " seconds " + (offset > 0 ? "ahead of" : "behind");
        if (Math.Abs(offset) <= ClockToleranceSeconds)
            Report(run, clock, PreflightState.Green, "The device clock is " + (Math.Abs(offset) < 1 ? "within a second of" : text) + " the tournament server's.");
        else
            Report(run, clock, PreflightState.Red, "The device clock is " + text + " the tournament server's: countdowns would be wrong. Set the device's date and time to automatic, then tap Run again.");
    }

    private void CheckRealtime(int run)
    {
        // The manager is looked up when the check starts, but its socket is read when the reply
        // arrives, so the row shows the connection at that moment.
        var manager = GameObject.Find(RealtimeSessionManager.ObjectName)?.GetComponent<RealtimeSessionManager>();
        var address = Settings.Realtime.BaseUrl;
        Ask(run, realtime, new HttpRequestData { url = address + "/" }, "the chat server at " + Settings.Realtime.Host, (op, ms) =>
        {
            var reach = $"The chat server answers in {ms.ToString(CultureInfo.InvariantCulture)} ms";
            // A missing manager and a missing socket are treated alike and are green: only a
            // socket that exists but is closed is red.
            if (manager?.socket is not { } socket)
                Report(run, realtime, PreflightState.Green, reach + "; this device holds no chat socket (the venue lobby has no chat).");
            else if (socket.IsConnected)
                Report(run, realtime, PreflightState.Green, reach + "; the chat socket is connected.");
            else
                Report(run, realtime, PreflightState.Red, reach + ", but the chat socket is closed. Reload the lobby (Connection page); if it stays red, call Velto support.");
        });
    }

    private void CheckStream(int run)
    {
        // Two requests in turn: the venue server gives the stream's address, then that address is
        // fetched. The row stays at checking in between, and a failure at either step turns it
        // red.
        Ask(run, stream, new HttpRequestData { url = Settings.Promo.BaseUrl + VeltoTVConfig.ConfigPath }, "the venue server", (op, ms) =>
        {
            // A failed status becomes an empty address, so an error page's text is never taken for
            // a URL.
            var address = op.isSuccess ? op.text.Trim() : "";
            if (address.Length == 0)
            {
                Report(run, stream, PreflightState.Red, "The venue server gives no TV stream address. The TV area will stay dark;" + CallSupport.TrimStart().ToLowerInvariant());
                return;
            }
            Ask(run, stream, new HttpRequestData { url = address }, "the TV stream", (playlist, ms) =>
            {
                // An M3U playlist begins with #EXTM3U. Testing for it keeps a web page served with
                // a success status from passing as a stream.
                if (playlist.isSuccess && playlist.text.TrimStart().StartsWith("#EXTM3U", StringComparison.Ordinal))
                    Report(run, stream, PreflightState.Green, $"The TV stream is on air (answers in {ms.ToString(CultureInfo.InvariantCulture)} ms).");
                else
                    Report(run, stream, PreflightState.Red, "The TV stream answers but is not playing (status " + playlist.status.ToString(CultureInfo.InvariantCulture) + "). Check that the venue's TV encoder is on." + CallSupport);
            });
        });
    }

    // Chat rules --------------------------------------------------------------------------------

    private void LoadChatRules(int run)
    {
        // The filter keeps the previous run's rules until new ones arrive; clearing the flags
        // keeps the tester from using them meanwhile.
        _rulesLoaded = false;
        _rulesFailed = false;
        // Sent without Ask because there is no row to report to. For the same reason done can be
        // true while the rules are still loading.
        Http.Send(new HttpRequestData { url = Settings.Promo.BaseUrl + ChatController.RulesPath, timeoutSeconds = AnswerSeconds }, this, op =>
        {
            if (run != _run) return;
            if (!op.isSuccess || !JsonRecords.TryRead<ChatRuleList>(op.text, out var list, out _))
            {
                _rulesFailed = true;
                return;
            }
            // A reply without a list counts as loaded with 0 rules, so lines then pass as typed.
            // The list is cut at ChatController's own limit.
            _filter.Use((list.answer ?? Array.Empty<ChatRule>()).Take(ChatController.MaxRules));
            _rulesLoaded = true;
            // Only fills an empty label, so a message already shown by the tester stays.
            if (chatTestResult is not null && chatTestResult.text.Length == 0)
                chatTestResult.text = _filter.count.ToString(CultureInfo.InvariantCulture) + " chat rules loaded. Type a line to see what they make of it.";
        });
    }

    /// <summary>Shows what the venue's rules make of the typed line.</summary>
    public void TestChatLine()
    {
        if (chatTestResult is null) return;
        var line = chatTestInput?.text ?? "";
        // Failure is tested first: after a failed load the loaded flag is false as well, and the
        // other order would report the rules as loading for good.
        if (_rulesFailed) chatTestResult.text = RulesMissing;
        else if (!_rulesLoaded) chatTestResult.text = RulesLoading;
        else if (_filter.Match(line) is { } rule)
            chatTestResult.text = string.Format(CultureInfo.InvariantCulture, LineBanned, ChatController.BannedText, rule.id_user_id_rules, rule.pattern);
        else chatTestResult.text = string.Format(CultureInfo.InvariantCulture, LineShown, line);
    }
}
