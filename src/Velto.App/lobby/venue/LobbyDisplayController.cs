/*
 * Runs up to three independent loops on the lobby screen. Start launches the text and picture
 * loops for lists that hold entries; the tournament loop waits for a call to StartDisplay, then
 * runs ShowNext every half second until the lobby controller reports a registration. ShowNext
 * reads the next tournament from the list controller and moves the screen between its "upcoming"
 * and "none" states. The fields tournamentDisplayStatus and buttonWarning remember what is already
 * showing, so objects are switched and animations triggered on a change, not at each poll.
 */
using System.Collections;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The venue lobby's attract display: rotating texts, rotating pictures with captions, and the
/// countdown to the next tournament with the sign-up button, which shakes in the last minute.
/// </summary>
public class LobbyDisplayController : Component
{
    public const string NextTournamentCaption = "NEXT TOURNAMENT IN: ";
    public const string ShakeState = "Shake";
    public const string StopTrigger = "stop";
    public const float TextSeconds = 3f;
    public const float PictureSeconds = 10f;
    public const float GapSeconds = 0.225f;

    public Label? displayText;
    public List<string> displayTextList = new();
    public Image? displayImage;
    public List<Sprite?> spriteList = new();
    /// <summary>Objects shown with each picture (index-aligned with the pictures); entries may be absent.</summary>
    public List<GameObject?> popupImages = new();
    public Label? imageCaptionText;
    public List<string> imageCaptions = new();
    public Button? signUpButton;
    public Button? editPlayerButton;
    public Label? nextTournamentText;
    public Label? noTournamentText;
    /// <summary>1 = an upcoming tournament is shown, 0 = none.</summary>
    public int tournamentDisplayStatus = 1;
    /// <summary>The sign-up button is shaking.</summary>
    public bool buttonWarning;

    public LobbyController? lobbyController;
    public TournamentListController? listController;

    private Routine? _next;

    protected override void Start()
    {
        // Both loops read entry 0 at once and divide by the list's count, so an empty list must
        // not start one, and a list must keep at least one entry while its loop runs.
        if (displayText is not null && displayTextList.Count > 0) StartRoutine(Texts());
        if (displayImage is not null && spriteList.Count > 0) StartRoutine(Pictures());
    }

    /// <summary>Starts the next-tournament display (once).</summary>
    public void StartDisplay()
    {
        // A loop that ended on registration no longer counts as running, so a later call starts a
        // new one.
        if (_next is { isRunning: true }) return;
        _next = StartRoutine(NextTournament());
    }

    private IEnumerator Texts()
    {
        var i = 0;
        while (true)
        {
            displayText!.text = displayTextList[i];
            yield return Wait.Seconds(TextSeconds);
            displayText.text = "";
            yield return Wait.Seconds(GapSeconds);
            // With three texts the index goes 0, 1, 2, 0.
            i = (i + 1) % displayTextList.Count;
        }
    }

    private IEnumerator Pictures()
    {
        var i = 0;
        while (true)
        {
            displayImage!.sprite = spriteList[i];
            displayImage.gameObject.SetActive(true);
            Popup(i)?.SetActive(true);
            // Captions may be fewer than pictures: with 5 pictures and 3 captions, the last two
            // pictures get a blank caption.
            if (imageCaptionText is not null) imageCaptionText.text = i < imageCaptions.Count ? imageCaptions[i] : "";
            yield return Wait.Seconds(PictureSeconds);
            displayImage.gameObject.SetActive(false);
            // The index moves on only after the gap, so this hides the same popup that was shown
            // above.
            Popup(i)?.SetActive(false);
            if (imageCaptionText is not null) imageCaptionText.text = "";
            yield return Wait.Seconds(GapSeconds);
            i = (i + 1) % spriteList.Count;
        }
    }

    private GameObject? Popup(int i) => i < popupImages.Count ? popupImages[i] : null;

    private IEnumerator NextTournament()
    {
        // The pattern also holds for a missing lobby controller, in which case the polling simply
        // goes on.
        while (lobbyController is not { isRegistered: true })
        {
            ShowNext();
            yield return Wait.Seconds(0.5f);
        }
    }

    private void ShowNext()
    {
        var list = listController;
        var items = list?.tournamentsList;
        if (list is not null && items is { Count: > 0 } && list.nextTournamentID >= 0)
        {
            if (tournamentDisplayStatus == 0)
            {
                tournamentDisplayStatus = 1;
                noTournamentText?.gameObject.SetActive(false);
                nextTournamentText?.gameObject.SetActive(true);
                signUpButton?.gameObject.SetActive(true);
                editPlayerButton?.gameObject.SetActive(true);
            }
            // An index outside the list leaves the countdown text and the shake as the last poll
            // set them.
            if (list.nextTournamentIdx < 0 || list.nextTournamentIdx >= items.Count) return;
            var next = items[list.nextTournamentIdx];
            if (nextTournamentText is not null) nextTournamentText.text = NextTournamentCaption + "\n" + (next.countDownText?.text ?? "");
            var animator = signUpButton?.GetComponent<Animator>();
            // The switch lies between 60 and 59 seconds: at 60 a shaking button is stopped, at 59
            // a still one starts. The flag keeps either from being repeated at the next poll.
            if (next.remainingSeconds > 59 && buttonWarning)
            {
                animator?.SetTrigger(StopTrigger);
                buttonWarning = false;
            }
            else if (next.remainingSeconds <= 59 && !buttonWarning)
            {
                animator?.Play(ShakeState);
                buttonWarning = true;
            }
            return;
        }
        if (tournamentDisplayStatus != 1) return;
        tournamentDisplayStatus = 0;
        nextTournamentText?.gameObject.SetActive(false);
        noTournamentText?.gameObject.SetActive(true);
        signUpButton?.GetComponent<Animator>()?.SetTrigger(StopTrigger);
        // Cleared so that a tournament appearing later with, say, 40 seconds left starts the shake
        // again.
        buttonWarning = false;
        signUpButton?.gameObject.SetActive(false);
        editPlayerButton?.gameObject.SetActive(false);
    }
}
