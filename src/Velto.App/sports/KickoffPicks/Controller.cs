/*
 * Runs a chain that starts at login: an accepted reply supplies the token and balance, then bets
 * and matchup groups are fetched as two separate routines. Whichever list completes second
 * triggers ListsReceived, which copies each group's id and times onto its bets and builds the
 * rows. BuildRows reads the shared lists, the two received flags and the current category, and
 * replaces all rows each time. Changing mode or category only rebuilds from lists already held,
 * while a created bet fetches the player's bets again.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using KickoffPicks.Responses;
using Velto.App.Core;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.Engine;
using HttpMethod = Velto.Engine.HttpMethod;

namespace KickoffPicks;

/// <summary>The screen's two modes.</summary>
public enum Mode { Bets = 0, History = 1 }

/// <summary>
/// The matchup bets screen: logs the player in with the session's data (balance and access token),
/// fetches the player's bets and the matchup groups page by page, and lists the rows of the chosen
/// category: the open matchups, the player's open matchups, or one past group per history category.
/// Talks to its server through the platform's HTTP client.
/// </summary>
public class Controller : Component
{
    public const string AllMatchups = "All Matchups";
    public const string YourMatchups = "Your Matchups";
    public const string ProcessedState = "processed";
    public const string TokenScheme = "QMAT ";
    /// <summary>More pages than any list of the server has; a list that goes on past it is cut there.</summary>
    public const int MaxPages = 100;

    /// <summary>The server's base address ("http://host:port").</summary>
    public string server = "";
    public string loginPath = "";
    public string matchupListPath = "";
    public string createBetPath = "";
    public string playerBetsPath = "";

    public Prefab? rowTemplate;
    public Transform? rowParent;
    public GameObject? header;
    public GameObject? waitIndicator;
    public Label? balanceText;
    public Label? playerNameText;
    public Label? categoryText;
    public Button? betsButton;
    public Button? historyButton;
    public Image? modeImage;
    public Sprite? betsModeSprite;
    public Sprite? historyModeSprite;
    public RawImage? avatarImage;
    public Label? appVersionText;
    public Label? deviceIDText;
    public Label? userNameText;
    public Label? emailText;
    public Label? dateText;
    public Label? deviceModelText;
    public Label? operatingSystemText;
    public EnterBet? enterBet;

    public Mode mode;
    /// <summary>
    /// Replaced whole by SetMode. History entries carry a group id as key, while the two bets
    /// entries set only a value; BuildRows tells the modes apart by that key.
    /// </summary>
    public List<category> categories = [];
    /// <summary>
    /// Index into categories; it stays within the list's range except when the list is empty, where
    /// it is 0 and must not be used to index.
    /// </summary>
    public int currentCategory;
    public List<Matchup> rows = [];
    /// <summary>Points the player can stake; also the bet maximum.</summary>
    public int balance;
    public string accessToken = "";
    public PlayerLoginResponse? loginResponse;
    public List<group> groups = [];
    public List<bet> bets = [];
    /// <summary>
    /// Cleared when a fetch starts and set only once its last page is in. Rows are built only while
    /// both flags are true, so a half-loaded pair of lists is not shown.
    /// </summary>
    public bool matchupsReceived;
    public bool betsReceived;

    private SessionManager? _session;
    private readonly SessionManagerWait _sessionWait = new();

    protected override void Start()
    {
        // Sets up categories and buttons before any data exists; BuildRows returns early here
        // because neither list has been received.
        SetModeToBets();
        _session = GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>();
        if (_session is not null)
        {
            Login();
            return;
        }
        // Log in once a manager has read its file.
        _sessionWait.Begin(this, m =>
        {
            // A wait that ends while the screen is disabled keeps the manager but does not log in.
            _session = m;
            if (isActiveAndEnabled) Login();
        });
    }

    /// <summary>
    /// Ends the wait so that its callback does not log in on behalf of a destroyed screen.
    /// </summary>
    protected override void OnDestroy() => _sessionWait.Stop();

    /// <summary>Logs in with the session's data; without a logged-in player the screen stays empty.</summary>
    public void Login()
    {
        if (_session is null) return;
        var s = _session.sessionData;
        if (s.login.Length == 0)
        {
            Debug.LogWarning("Controller :: nobody is logged in; the matchups stay empty");
            return;
        }
        // The server's user_id is filled with the device id, and its email with the session's
        // login.
        var form = new List<KeyValuePair<string, string>> { new("user_id", s.deviceID), new("username", s.kvxUsername), new("email", s.login) };
        Http.Send(new HttpRequestData { method = HttpMethod.PostForm, url = server + loginPath, form = form }, this, OnLogin);
    }

    private void OnLogin(HttpOperation call)
    {
        // The body decides, not the HTTP status: it must parse, say "success" and carry both a
        // player and a token that is not empty.
        if (!JsonRecords.TryRead<PlayerLoginResponse>(call.text, out var reply, out var error) || reply.result != "success" || reply.player is null || reply.access_token.Length == 0)
        {
            // Picks the most telling reason: with an empty body the transport error, otherwise the
            // server's own detail if it gave one, and failing that the parse error.
            Debug.LogWarning("Controller :: login refused or unreadable: " + (call.text.Length == 0 ? call.error ?? "no reply" : reply?.detail is { Length: > 0 } d ? d : error));
            return;
        }
        loginResponse = reply;
        // Must be set before FetchPlayerBets, which builds its Authorization header from this
        // field when called.
        accessToken = reply.access_token;
        host.log.AddSecret(accessToken);
        SetBalance(reply.player.balance);
        var s = _session!.sessionData;
        if (playerNameText is not null) playerNameText.text = "WELCOME, " + s.kvxUsername.ToUpperInvariant() + "!";
        FillDebugTexts(s);
        LoadAvatar(s);
        FetchPlayerBets();
        FetchMatchups();
    }

    /// <summary>
    /// Keeps the field, the label and the bet entry's maximum in step; change the balance through
    /// here, or the player could be offered a stake based on an old value.
    /// </summary>
    private void SetBalance(int value)
    {
        balance = value;
        if (balanceText is not null) balanceText.text = Matchup.Number(value);
        if (enterBet is not null) enterBet.maximum = value;
    }

    private void FillDebugTexts(SessionData s)
    {
        void Put(Label? label, string text)
        {
            if (label is not null) label.text = text;
        }
        Put(appVersionText, Application.version);
        Put(deviceIDText, s.deviceID);
        Put(userNameText, s.kvxUsername);
        Put(emailText, s.login);
        Put(dateText, host.now.ToString("MM/dd/yyyy, hh:mm:ss tt K", CultureInfo.InvariantCulture));
        Put(deviceModelText, "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant());
        Put(operatingSystemText, RuntimeInformation.OSDescription);
    }

    private void LoadAvatar(SessionData s)
    {
        // Prefers avatarPath and falls back to avatar when it is empty. A failed download or an
        // unreadable picture leaves the image as it was.
        var path = s.avatarPath.Length > 0 ? s.avatarPath : s.avatar;
        if (avatarImage is null || ChatListItem.AvatarUrl(path, VeltoSettings.Of(host)) is not { } url) return;
        Http.Send(new HttpRequestData { url = url }, this, op =>
        {
            if (!op.isSuccess) return;
            var picture = host.textures.FromImageBytes(op.bytes);
            if (!picture.valid) return;
            avatarImage.texture = picture;
            avatarImage.enabled = true;
        });
    }

    private KeyValuePair<string, string>[] Authorization() => [new("Authorization", TokenScheme + accessToken)];

    public void FetchPlayerBets()
    {
        betsReceived = false;
        // The list is swapped in only when all pages have arrived, so the earlier bets stay in
        // place during a refetch or after a failed one.
        StartRoutine(Fetch<PlayersBetsResponse, bet>(server + playerBetsPath, Authorization(), page => page.bets, page => page.next, all =>
        {
            bets = all;
            betsReceived = true;
        }));
    }

    public void FetchMatchups()
    {
        matchupsReceived = false;
        // Sent without the access token, unlike the player's bets.
        StartRoutine(Fetch<MatchupListResponse, group>(server + matchupListPath, [], page => page.groups, page => page.next, all =>
        {
            // Fetch drops null groups but not null matchups inside them; GroupOf and BuildRows
            // read the fields of each matchup and would throw on one.
            foreach (var g in all) g.matchups = g.matchups.Where(m => m is not null).ToArray();
            groups = all;
            matchupsReceived = true;
        }));
    }

    /// <summary>
    /// Fetches a list page by page, following "next" while it stays on this server (the access
    /// token goes nowhere else) and leads somewhere not fetched yet. A page that fails leaves the
    /// list not received.
    /// </summary>
    private IEnumerator Fetch<TPage, TItem>(string first, KeyValuePair<string, string>[] headers, Func<TPage, List<TItem>> items, Func<TPage, string> next, Action<List<TItem>> received)
    {
        waitIndicator?.SetActive(true);
        var all = new List<TItem>();
        var fetched = new HashSet<string>(StringComparer.Ordinal);
        for (var url = first; ;)
        {
            // Recorded before the request, so a page whose "next" points to itself, or back to an
            // earlier page, ends the loop instead of repeating it.
            fetched.Add(url);
            var call = Http.Get(url, headers);
            yield return call;
            if (!call.isSuccess)
            {
                Debug.LogWarning($"Controller :: {url} :: {call.error ?? "status " + call.status}");
                yield break;
            }
            if (!JsonRecords.TryRead<TPage>(call.text, out var page, out var error))
            {
                Debug.LogWarning($"Controller :: {url} :: unreadable: {error}");
                yield break;
            }
            // A null in a list is nothing to show; the rows look their entries up by their fields.
            all.AddRange(items(page).Where(item => item is not null));
            var following = next(page);
            if (following.Length == 0) break;
            // A link that is refused ends the list but does not fail it: the items gathered so far
            // are still delivered. With MaxPages at 100, the hundredth page is kept and its "next"
            // is not followed.
            if (!OnServer(following) || fetched.Contains(following) || fetched.Count >= MaxPages)
            {
                Debug.LogWarning($"Controller :: the next page {following} is not followed (another server, a page already fetched or too many pages)");
                break;
            }
            url = following;
        }
        // The callback sets its received flag, so it has to run before the test below. On first
        // load the second list to finish passes that test; a later refetch of bets alone passes it
        // at once, because matchupsReceived is still true.
        received(all);
        if (matchupsReceived && betsReceived) ListsReceived();
    }

    private bool OnServer(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && Uri.TryCreate(server, UriKind.Absolute, out var s)
        && u.Scheme == s.Scheme && string.Equals(u.Host, s.Host, StringComparison.OrdinalIgnoreCase) && u.Port == s.Port;

    private void ListsReceived()
    {
        // Fetched bets are new objects, so this runs after each completed fetch. HistoryCategories
        // and the history rows depend on the group id copied here; a bet whose group is not in the
        // list is left as received.
        foreach (var b in bets)
        {
            var g = GroupOf(b.matchup);
            if (g is null) continue;
            b.matchupGroup = g.unique_id;
            b.open_dttm = g.open_datetime;
            b.close_dttm = g.close_datetime;
        }
        BuildRows();
        waitIndicator?.SetActive(false);
    }

    private group? GroupOf(string matchupID) => groups.FirstOrDefault(g => g.matchups.Any(m => m.unique_id == matchupID));

    public void SetModeToBets() => SetMode(Mode.Bets);

    public void SetModeToHistory() => SetMode(Mode.History);

    /// <summary>
    /// Categories are replaced before the index returns to 0 and ShowCategory reads them, since an
    /// old index could lie beyond a shorter new list. The button of the mode just entered is
    /// disabled.
    /// </summary>
    private void SetMode(Mode newMode)
    {
        mode = newMode;
        categories = newMode == Mode.Bets
            ? [new category { value = AllMatchups }, new category { value = YourMatchups }]
            : HistoryCategories();
        if (betsButton is not null) betsButton.interactable = newMode != Mode.Bets;
        if (historyButton is not null) historyButton.interactable = newMode != Mode.History;
        if (modeImage is not null && (newMode == Mode.Bets ? betsModeSprite : historyModeSprite) is { } picture) modeImage.sprite = picture;
        RemoveRows();
        currentCategory = 0;
        ShowCategory();
    }

    /// <summary>One category per past group of the player's bets, the latest close first.</summary>
    private List<category> HistoryCategories() =>
        bets.Where(b => b.matchupGroup.Length > 0)
            .OrderByDescending(b => b.close_dttm, StringComparer.Ordinal)
            .DistinctBy(b => b.matchupGroup)
            .Select(b => new category { key = b.matchupGroup, value = TryLocal(b.close_dttm, out var close) ? close.ToString("MM-dd-yyyy", CultureInfo.InvariantCulture) : b.close_dttm })
            .ToList();

    public void PreviousCategory() => MoveCategory(-1);

    public void NextCategory() => MoveCategory(1);

    private void MoveCategory(int by)
    {
        if (categories.Count == 0) return;
        // The remainder of a negative number is negative in C#, hence the added count. With 2
        // categories, stepping back from 0 gives -1 % 2 = -1, then -1 + 2 = 1, the last one;
        // stepping on from 1 gives 0.
        currentCategory = ((currentCategory + by) % categories.Count + categories.Count) % categories.Count;
        ShowCategory();
    }

    private void ShowCategory()
    {
        if (categoryText is not null) categoryText.text = categories.Count > 0 ? categories[currentCategory].value : "";
        BuildRows();
    }

    private void RemoveRows()
    {
        // Destroys the row objects as well as emptying the list, so a request still in flight may
        // come back to a destroyed row; CreateBet checks for that.
        foreach (var row in rows) GameObject.Destroy(row.gameObject);
        rows.Clear();
    }

    /// <summary>Dates as the server writes them, in the device's local time; false when unreadable.</summary>
    public static bool TryLocal(string text, out DateTime local) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out local);

    /// <summary>
    /// The opening moment counts and the closing moment does not: open 10:00 to 12:00 includes
    /// 10:00 but excludes 12:00. A group whose times cannot be read is not open.
    /// </summary>
    private bool OpenNow(group g, DateTime now) =>
        g.state == ProcessedState && TryLocal(g.open_datetime, out var open) && TryLocal(g.close_datetime, out var close) && open <= now && now < close;

    /// <summary>Builds the rows of the current category from the lists received.</summary>
    public void BuildRows()
    {
        RemoveRows();
        if (categories.Count == 0 || !matchupsReceived || !betsReceived) return;
        var now = host.now;
        var chosen = categories[currentCategory];
        var history = chosen.key.Length > 0;
        header?.SetActive(!history);
        // All open matchups are listed, with or without a bet, sorted by the first side's name
        // within each group; if the player has several bets on one matchup, the first in the list
        // is shown.
        if (chosen.value == AllMatchups && !history)
        {
            foreach (var g in groups.Where(g => OpenNow(g, now)))
                foreach (var m in g.matchups.OrderBy(m => m.site_one?.name ?? "", StringComparer.Ordinal))
                    AddRow(m, g, bets.FirstOrDefault(b => b.matchup == m.unique_id), false, now);
        }
        else if (!history)
        {
            // One row per bet, so two bets on a matchup give two rows. First cannot fail, because
            // GroupOf has just found the matchup in that group.
            foreach (var b in bets)
                if (GroupOf(b.matchup) is { } g && OpenNow(g, now))
                    AddRow(g.matchups.First(m => m.unique_id == b.matchup), g, b, false, now);
        }
        else
        {
            // History skips the OpenNow test and picks bets by the group id that ListsReceived
            // copied onto them.
            foreach (var b in bets.Where(b => b.matchupGroup == chosen.key))
                if (GroupOf(b.matchup) is { } g)
                    AddRow(g.matchups.First(m => m.unique_id == b.matchup), g, b, true, now);
        }
    }

    private void AddRow(matchup m, group g, bet? b, bool history, DateTime now)
    {
        // The close time is needed by SetClose below, so a group without a readable one gets a
        // warning instead of a row.
        if (rowTemplate is null || !TryLocal(g.close_datetime, out var close))
        {
            Debug.LogWarning($"Controller :: no row for matchup {m.unique_id}: {(rowTemplate is null ? "there is no row template" : "its group's close time cannot be read")}");
            return;
        }
        var made = GameObject.Instantiate(rowTemplate, rowParent);
        made.SetActive(true);
        // The template must carry a Matchup component, which is used here without a null check.
        var row = made.GetComponent<Matchup>()!;
        row.controller = this;
        row.SetMatchup(m);
        row.SetWeekPoints(history);
        row.SetClose(close, now);
        if (b is not null) row.ShowBet(b);
        rows.Add(row);
    }

    /// <summary>Creates a bet on an open row; a created bet updates the balance and the row, and the player's bets are fetched again.</summary>
    public void CreateBet(Matchup row, int siteID, int amount)
    {
        // Tested at the moment of sending, since the player may confirm after the row has closed;
        // then the bet entry closes and no request goes out.
        if (!row.isOpen)
        {
            enterBet?.Exit();
            return;
        }
        var form = new List<KeyValuePair<string, string>>
        {
            new("matchup_id", row.matchup?.unique_id ?? ""),
            new("site_id", siteID.ToString(CultureInfo.InvariantCulture)),
            new("wager_amount", amount.ToString(CultureInfo.InvariantCulture)),
        };
        Http.Send(new HttpRequestData { method = HttpMethod.PostForm, url = server + createBetPath, form = form, headers = [.. Authorization()] }, this, call =>
        {
            // A refusal changes neither the balance nor the bet entry, so the player can try
            // again.
            if (!JsonRecords.TryRead<CreateBetResponse>(call.text, out var reply, out _) || reply.result != "success" || reply.bet is null)
            {
                Debug.Log("Controller :: the bet was not created: " + (call.text.Length > 0 ? call.text : call.error ?? "no reply"));
                return;
            }
            // Uses the server's balance when the reply has one, otherwise subtracts the stake
            // locally: 500 with a bet of 120 becomes 380.
            SetBalance(reply.bet.player?.balance ?? balance - amount);
            enterBet?.Exit();
            if (row.destroyed) return;
            row.ShowAmount(amount);
            FetchPlayerBets();
            // Shows the new bet on the existing row in the meantime; when the refetch completes,
            // BuildRows replaces that row with a fresh one.
            row.ShowBet(reply.bet);
        });
    }
}
