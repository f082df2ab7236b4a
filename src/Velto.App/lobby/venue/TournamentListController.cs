/*
 * Turns the tournament client's catalogue into items on screen and keeps track of the next
 * tournament to join. Two routines share the state: Refresh, first run once a catalogue exists,
 * fills the lists, the counts and the next tournament, and MainLoop acts each second on the items
 * Rebuild made from them. The stored counts link the two, since Refresh rebuilds only when its own
 * differ from them and RemoveListItem lowers one. SettingsController reads playingTournaments for
 * its re-entry list.
 */
using System.Collections;
using System.Globalization;
using Velto.App.Games;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Lobby;

/// <summary>
/// The venue lobby's list of upcoming and current tournaments. Every 30 seconds it takes the
/// catalogue the tournament client last fetched, filters it by the player's saved session, picks
/// the next tournament once for the life of the screen, and rebuilds the items when the counts
/// change. Every second it re-registers a returning player for the next tournament, shows the
/// registered tournament's player count and pictures, opens the lure choice for the lure game,
/// and drops one expired item the player is not in.
/// </summary>
public class TournamentListController : Component
{
    public const float RefreshSeconds = 30f;
    public const int MaxAccepted = 6;
    public const string LureScene = "LuckyLure";

    /// <summary>
    /// Upper bound on the items built; tournaments beyond it are counted but get no item.
    /// </summary>
    public int maxDisplayCount = 4;
    public int displayCount;
    public int availableTournamentsCount;
    public int enrollingTournamentsCount;
    public int tournamentsAvailableToPlayerCount;
    /// <summary>
    /// Position in tournamentsList, not in the catalogue. Rebuild updates it only when the next
    /// tournament is enrolling and gets an item.
    /// </summary>
    public int nextTournamentIdx;
    public List<TournamentListItem>? tournamentsList;
    public List<TournamentInfoData> availableTournaments = new();
    /// <summary>
    /// -1 means none chosen yet; OfferAsNext replaces it once and then leaves it alone.
    /// </summary>
    public int nextTournamentID = -1;
    public string nextSessionName = "";
    public string playerSavedSession = "";
    public string nextTournamentLocaton = "";
    public List<PlayingTournament> playingTournaments = new();
    public TournamentInfoData? nextGame;
    public bool lurePicked;
    /// <summary>Subtract the reserved players from the shown player count.</summary>
    public bool removeReservedPlayers = true;

    public TournamentComms? tournamentComms;
    public LobbyController? lobbyController;
    public Prefab? template;
    public Transform? listContent;
    public GameDefList? gameDefList;
    public TimeKeeper? timeKeeper;
    /// <summary>For the multipliers 2, 3, 4 and 5 in that order.</summary>
    public Sprite?[] multiplierSprites = new Sprite?[4];
    public Image? nextGameImage;
    public Image? nextMultiplierImage;
    public InputField? locationInputField;
    /// <summary>Opens the lure choice of the lure game (its popup's EnablePopup).</summary>
    public Action? enableLureSelection;

    /// <summary>Passes of the refresh routine so far.</summary>
    public int refreshCount;

    protected override void Start()
    {
        if (PlayerPrefs.HasKey(Core.PreferenceKeys.SessionName)) playerSavedSession = PlayerPrefs.GetString(Core.PreferenceKeys.SessionName);
        tournamentsList = new List<TournamentListItem>();
        StartRoutine(WaitForCatalogue());
        StartRoutine(MainLoop());
    }

    /// <summary>
    /// Holds the refresh routine back until there is a catalogue. Started earlier, its first pass
    /// would find nothing and the next would come only 30 seconds later.
    /// </summary>
    private IEnumerator WaitForCatalogue()
    {
        while (tournamentComms?.tournamentsList is null) yield return Wait.Seconds(1);
        StartRoutine(RefreshTournaments());
    }

    /// <summary>Takes the client's catalogue at once and then every 30 seconds.</summary>
    public IEnumerator RefreshTournaments()
    {
        while (true)
        {
            Refresh();
            yield return Wait.Seconds(RefreshSeconds);
        }
    }

    /// <summary>One pass over the client's catalogue.</summary>
    public void Refresh()
    {
        refreshCount++;
        availableTournamentsCount = tournamentComms?.availableTournamentCount ?? 0;
        var all = tournamentComms?.tournamentsList?.tournament_info ?? Array.Empty<TournamentInfoData>();
        // The dates are sorted as text, which is time order only while they share a fixed-width,
        // year-first form.
        var sorted = all.Where(t => t is not null).OrderBy(t => t.start_date_time, StringComparer.Ordinal).ToList();
        availableTournaments = new List<TournamentInfoData>();
        var display = new List<TournamentInfoData>();
        playingTournaments = new List<PlayingTournament>();
        var enrolling = 0;
        var forDisplay = 0;
        var now = timeKeeper?.GetCurrentTime() ?? default;
        foreach (var t in sorted)
        {
            // Once six tournaments are accepted the rest are passed over; given the sort, the six
            // are the first that got through the filters.
            if (availableTournaments.Count > MaxAccepted - 1) continue;
            // Without a saved session only ENROLLING and CREATED tournaments are accepted, and one
            // is displayed only if its start parses and lies after now. Each takes one of the
            // accepted places, displayed or not.
            if (playerSavedSession.Length == 0)
            {
                if (t.status is not ("ENROLLING" or "CREATED")) continue;
                if (TimeKeeper.TryParse(t.start_date_time, out var start) && start > now)
                {
                    display.Add(t);
                    forDisplay++;
                    if (t.status == "ENROLLING") enrolling++;
                }
                OfferAsNext(t);
                availableTournaments.Add(t);
                continue;
            }
            if (t.status is "CANCELLED" or "PAYING" or "CLOSING") continue;
            // The or joins the two status patterns and binds tighter than &&, so CLOSED and
            // PLAYING both need the saved session's name. Those of other sessions match no later
            // branch and are dropped.
            if (t.status is "CLOSED" or "PLAYING" && t.session_name == playerSavedSession)
            {
                display.Add(t);
                availableTournaments.Add(t);
                forDisplay++;
                // The entry's game field takes the scene name, because the settings page both
                // lists it and loads it. A tournament whose game has no definition gets no entry.
                if (t.status == "PLAYING")
                    foreach (var game in gameDefList?.games ?? new List<GameDef>())
                        if (game.gameID == t.game_id)
                            playingTournaments.Add(new PlayingTournament { tournamentID = t.id_tournament, game = game.sceneName, tournamentTitle = t.name });
            }
            else if (t.status == "ENROLLING")
            {
                // The session is logged but not compared, so a returning player also sees
                // enrolling tournaments of other sessions.
                Debug.Log($"TournamentListController :: enrolling {t.name} :: session {t.session_name} :: saved session {playerSavedSession}");
                OfferAsNext(t);
                display.Add(t);
                availableTournaments.Add(t);
                forDisplay++;
                enrolling++;
            }
            else if (t.status == "CREATED")
            {
                OfferAsNext(t);
                display.Add(t);
                availableTournaments.Add(t);
                forDisplay++;
            }
        }
        // Only the numbers are compared, so the items and their state survive a pass that leaves
        // both unchanged. Going from 3 shown with 1 enrolling to 3 with 2 rebuilds; finding 3 and
        // 1 again does not.
        if (forDisplay != tournamentsAvailableToPlayerCount || enrolling != enrollingTournamentsCount)
        {
            tournamentsAvailableToPlayerCount = forDisplay;
            Rebuild(display);
        }
        enrollingTournamentsCount = enrolling;
    }

    private void OfferAsNext(TournamentInfoData t)
    {
        // The first offer wins. Tournaments are walked in sorted order, so that is the earliest
        // one accepted, and later passes do not move the player to another.
        if (nextTournamentID != -1) return;
        // Only the first dash counts: "Harbour Hall - Lure Cup" gives "Harbour Hall".
        var dash = t.name.IndexOf('-', StringComparison.Ordinal);
        // A name without a location part is the location as a whole.
        nextTournamentLocaton = (dash >= 0 ? t.name[..dash] : t.name).Trim();
        if (locationInputField is not null) locationInputField.text = nextTournamentLocaton;
        nextGame = t;
        nextTournamentID = t.id_tournament;
        nextSessionName = t.session_name;
    }

    private void Rebuild(List<TournamentInfoData> display)
    {
        // The old items go even when no template is set, in which case the list ends up empty.
        foreach (var item in tournamentsList ?? new List<TournamentListItem>()) GameObject.Destroy(item.gameObject);
        tournamentsList = new List<TournamentListItem>();
        displayCount = 0;
        if (template is null) return;
        for (var i = 0; i < display.Count && i < maxDisplayCount; i++)
        {
            var t = display[i];
            var made = GameObject.Instantiate(template, listContent ?? transform);
            var item = made.GetComponent<TournamentListItem>()!;
            item.gameID = t.game_id;
            item.status = t.status;
            item.startDateTime = t.start_date_time;
            item.tournamentID = t.id_tournament;
            item.timeKeeper = timeKeeper;
            if (gameDefList?.Find(t.game_id) is { } def)
            {
                if (item.tournamentImage is not null) item.tournamentImage.sprite = def.sprite;
                item.scene = def.sceneName;
                item.multiplier = def.multiplier;
                if (item.multiplierImage is not null && def.multiplier is >= 2 and <= 4) ShowBadge(item.multiplierImage, multiplierSprites[def.multiplier - 2]);
            }
            if (item.tournamentNameText is not null) item.tournamentNameText.text = t.name;
            if (t.status == "CLOSED")
            {
                // A closed tournament shows the player's own result, with the name replaced by,
                // say, "POINTS: 120". If the player is not among the leaders, the name stays.
                foreach (var leader in t.leaders ?? Array.Empty<LeaderData>())
                {
                    if (leader is null || leader.user_id != lobbyController?.userID) continue;
                    if (item.tournamentNameText is not null) item.tournamentNameText.text = "POINTS: " + leader.points.ToString(CultureInfo.InvariantCulture);
                    item.countdownLabel?.SetActive(true);
                    if (item.countDownText is not null) item.countDownText.text = "COMPLETE";
                }
            }
            else if (t.status == "ENROLLING")
            {
                item.highlight?.SetActive(true);
                item.countdownLabel?.SetActive(true);
                if (t.id_tournament == nextTournamentID) nextTournamentIdx = i;
            }
            // Reached only when maxDisplayCount is set above 4; the fifth item and later ones are
            // still built, listed and counted.
            if (i >= 4) item.HideTournament();
            tournamentsList.Add(item);
            displayCount++;
        }
    }

    private IEnumerator MainLoop()
    {
        while (true)
        {
            // Waiting at the top means the continue below still yields; otherwise an empty list
            // would spin the loop without end.
            yield return Wait.Seconds(1);
            if (tournamentsList is null || tournamentsAvailableToPlayerCount <= 0) continue;
            var popupShown = lobbyController?.lobbyPopup is { activeSelf: true };
            if (!popupShown && enrollingTournamentsCount > 0 && nextTournamentIdx >= 0 && nextTournamentIdx < tournamentsList.Count)
                LookAtNext(tournamentsList[nextTournamentIdx]);
            // The search ends before the removal, so the list is not changed while it is
            // enumerated. Several expired items go one per second.
            var expired = tournamentsList.FirstOrDefault(i => i.itemStatus == TournamentListItem.Expired && !i.registered);
            if (expired is not null) RemoveListItem(expired);
        }
    }

    private void LookAtNext(TournamentListItem item)
    {
        // An unregistered item with time left is registered on this pass, and its player count
        // waits for a later one. With no time left it is not registered.
        if (!item.registered && item.remainingSeconds > 0)
        {
            // Marked first: a registration the location check refuses takes the mark off again.
            item.registered = true;
            lobbyController?.RegisterGame(nextTournamentID, nextSessionName);
            return;
        }
        if (!item.registered || tournamentComms?.tournamentData is not { } update) return;
        item.playersLabel?.SetActive(true);
        var players = update.tournament_info?.num_players ?? 0;
        // With 12 players of whom 3 are reserved, the label shows 9.
        if (removeReservedPlayers && tournamentComms.secretPlayerFound) players -= tournamentComms.secretPlayerCount;
        if (item.statusText is not null) item.statusText.text = players.ToString(CultureInfo.InvariantCulture);
        SetNextGameImgs();
        // The flag keeps this once-a-second pass from opening the choice again.
        if (item.scene == LureScene && !lurePicked)
        {
            enableLureSelection?.Invoke();
            lurePicked = true;
        }
    }

    /// <summary>Takes one item out of the list and destroys it.</summary>
    public void RemoveListItem(TournamentListItem item)
    {
        tournamentsList?.Remove(item);
        GameObject.Destroy(item.gameObject);
        // The next Refresh compares against this lowered count: after 2 becomes 1, a pass that
        // still finds 2 enrolling rebuilds the list.
        enrollingTournamentsCount--;
        displayCount--;
    }

    private static void ShowBadge(Image image, Sprite? badge)
    {
        image.sprite = badge;
        // A missing sprite switches the image off, and a later one switches it on again.
        image.enabled = badge is not null;
    }

    /// <summary>Shows the next tournament's game and multiplier pictures.</summary>
    public void SetNextGameImgs()
    {
        // The index can lie outside the list, for instance before any item is built; the pictures
        // then stay as they are.
        if (tournamentsList is null || nextTournamentIdx < 0 || nextTournamentIdx >= tournamentsList.Count) return;
        var next = tournamentsList[nextTournamentIdx];
        // The array starts at multiplier 2, so 3 takes index 1 and 5 takes index 3, the last.
        // Other values leave the badge unchanged.
        if (nextMultiplierImage is not null && next.multiplier is >= 2 and <= 5) ShowBadge(nextMultiplierImage, multiplierSprites[next.multiplier - 2]);
        if (nextGameImage is null) return;
        nextGameImage.gameObject.SetActive(true);
        nextGameImage.sprite = next.tournamentImage?.sprite;
    }
}
