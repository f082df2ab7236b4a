using System.Collections;
using System.Globalization;
using System.Numerics;
using Velto.App.Lobby;
using Velto.Engine;

namespace Velto.App.Games.Swingstar;

/// <summary>
/// The baseball game's field: each round is one pitch. The opponent's 3-D model pitches, the
/// ball, batter and pitcher skeletons play the play chosen from the round's points, the result
/// popup shows the play's caption and the points, and the swing's return ends the round (the
/// game controller listens for it on the pitcher skeleton). The player's 3-D batter opens the
/// batter choice when touched; both models step aside while the batter choice or the landscape
/// chat is open.
/// </summary>
public partial class Playball : Component
{
    public SkeletonAnimation? batter;
    public SkeletonAnimation? pitcher;
    public SkeletonAnimation? ball;
    public GameObject? batterSelectionMenu;
    /// <summary>The batter choice's scroll view, brought back to its middle whenever the menu hides.</summary>
    public ScrollRect? batterSelectionScroll;
    public RoundPointsDisplayController? pointsDisplay;
    /// <summary>The play being shown: ball animation, swing, return.</summary>
    public string[]? currentPlayPath;
    public int roundPoints;
    public string roundPath = "";
    public Label? resultsText;
    public Label? resultsBallText;
    public GameObject? resultsPopup;
    /// <summary>The 3-D avatar model templates, each named by its avatar model name and carrying an <see cref="AvatarController"/>.</summary>
    public List<Prefab> modelTemplates = new();
    public GameObject? playerModel;
    public GameObject? pitcherModel;
    public Transform? batterLocation;
    public Transform? pitcherLocation;
    public AnimatorController? batterAnimator;
    public AnimatorController? pitcherAnimator;
    public string playerModelName = "";
    public string pitcherModelName = "";
    public AudioSource? playButtonAudioSource;
    public AudioSource? pitcherAudioSource;
    public AudioSource? batterAudioSource;
    /// <summary>The batter's sounds: 0 a hit, 1 a miss, 2 a homer.</summary>
    public List<AudioClip?> batterAudioClips = new();
    public float ballSoundDelay;
    public float batterSoundDelay;
    /// <summary>Seconds from the pitcher's first move to the ball leaving the hand.</summary>
    public float ballAnimDelay;
    public bool chatIsOpen;
    /// <summary>Degrees about the vertical axis the pitcher model and the player's model face.</summary>
    public float pitcherFacing = 215f;
    public float batterFacing = 90f;
    /// <summary>The debug key (space: a play with random points and no server) works only with this on.</summary>
    public bool debugKey;

    public const string PitcherSlotMark = "pitcher";
    /// <summary>Seconds the play runs before the results show, and the results stay up.</summary>
    public const float PlaySeconds = 5f, ResultsSeconds = 5f;

    /// <summary>True from the pitch until the return is queued.</summary>
    public bool isPlaying { get; private set; }

    protected override void Start()
    {
        AvatarController.OnAvatarPressed += AvatarPressed;
        OrientationControls.Chat.OnToggleLandscapeChat += OnToggleLandscapeChat;
        ShowDrawnPitcher(false);
        if (modelTemplates.Count == 0) return;
        SpawnPitcherModel(modelTemplates[Rng.Range(0, modelTemplates.Count)].name);
        SpawnPlayerModel(modelTemplates[Rng.Range(0, modelTemplates.Count)].name);
    }

    protected override void OnDestroy()
    {
        AvatarController.OnAvatarPressed -= AvatarPressed;
        OrientationControls.Chat.OnToggleLandscapeChat -= OnToggleLandscapeChat;
    }

    protected override void Update()
    {
        // Upright the chat sits under the field: only the landscape chat beside it moves the models aside.
        var landscape = OrientationControls.Component.GetOrientation() == ScreenOrientation.Landscape;
        if (landscape != _landscape)
        {
            _landscape = landscape;
            ShowModels();
        }
        if (!debugKey || !Input.GetKeyDown(Key.Space) || EventSystem.current.currentSelectedGameObject is not null) return;
        playButtonAudioSource?.Play();
        OnRoundDetailsReceived(Rng.Range(0, 1000), 0);
    }

    /// <summary>Chooses the play for the round's points and plays it.</summary>
    public void OnRoundDetailsReceived(int roundPoints, int opponentPoints)
    {
        this.roundPoints = roundPoints;
        Debug.Log(name + " :: round points " + roundPoints.ToString(CultureInfo.InvariantCulture) + ", opponent points " + opponentPoints.ToString(CultureInfo.InvariantCulture));
        var plays = PlaysFor(roundPoints);
        var play = plays[Rng.Range(0, plays.Length)];
        currentPlayPath = play;
        roundPath = CaptionFor(roundPoints, play);
        StartRoutine(Play(play));
    }

    /// <summary>Plays the last play again.</summary>
    public void ReplaySwing()
    {
        if (currentPlayPath is null)
        {
            Debug.Log("CURRENT PLAY PATH IS NULL");
            return;
        }
        if (isPlaying) return;
        if (roundPath.Length == 0) roundPath = CaptionFor(roundPoints, currentPlayPath);
        StartRoutine(Play(currentPlayPath));
    }

    private IEnumerator Play(string[] play)
    {
        isPlaying = true;
        var sound = play[0].Contains("miss", StringComparison.Ordinal) ? 1 : play[0].Contains("Home", StringComparison.Ordinal) ? 2 : 0;
        if (pitcherModel is not null) pitcherModel.GetComponent<AvatarController>()?.PlayAnimation();
        else pitcher?.tracks.SetAnimation(1, Art.BaseballSkeletons.Windup, false);
        pitcherAudioSource?.PlayDelayed(ballSoundDelay);
        yield return Wait.Seconds(ballAnimDelay);

        ball?.tracks.SetAnimation(1, play[0], false);
        playerModel?.GetComponent<AvatarController>()?.PlayAnimation();
        if (batterAudioSource is not null && sound < batterAudioClips.Count)
        {
            batterAudioSource.clip = batterAudioClips[sound];
            batterAudioSource.PlayDelayed(batterSoundDelay);
        }
        batter?.tracks.SetAnimation(1, play[1], false);
        pitcher?.tracks.SetAnimation(1, play[1], false);
        yield return Wait.Seconds(PlaySeconds);

        pointsDisplay?.SetPath(roundPath);
        pointsDisplay?.SetPoints(roundPoints);
        resultsPopup?.SetActive(true);
        yield return Wait.Seconds(ResultsSeconds);
        resultsPopup?.SetActive(false);
        if (resultsText is not null) resultsText.text = "";
        roundPath = "";

        batter?.tracks.AddAnimation(1, play[2], false, 0);
        pitcher?.tracks.AddAnimation(1, play[2], false, 0);
        isPlaying = false;
    }

    // Models ---------------------------------------------------------------------------------

    private bool menuOpen => batterSelectionMenu is { activeSelf: true };

    private bool _landscape = true;

    private bool modelsShown => !(chatIsOpen && _landscape) && !menuOpen;

    /// <summary>The opponent's model on the mound, in place of the one there.</summary>
    public void SpawnPitcherModel(string avatarModelName)
    {
        if (Spawn(avatarModelName, pitcherLocation, pitcherAnimator, pitcherFacing) is not { } model) return;
        if (pitcherModel is not null) GameObject.Destroy(pitcherModel);
        pitcherModel = model;
        ShowDrawnPitcher(false);
        var avatar = model.GetComponent<AvatarController>();
        avatar?.HideBat();
        if (avatar is not null) avatar.isPlayerAvatar = false;
        model.SetActive(modelsShown);
        pitcherModelName = avatarModelName;
    }

    /// <summary>The player's batter, chosen in the batter menu (which closes).</summary>
    public void SpawnPlayerModel(string avatarModelName)
    {
        SetBatterSelectionActive(false);
        if (Spawn(avatarModelName, batterLocation, batterAnimator, batterFacing) is not { } model) return;
        if (playerModel is not null) GameObject.Destroy(playerModel);
        playerModel = model;
        var avatar = model.GetComponent<AvatarController>();
        avatar?.ShowBat();
        if (avatar is not null) avatar.isPlayerAvatar = true;
        model.SetActive(modelsShown);
        playerModelName = avatarModelName;
    }

    private GameObject? Spawn(string avatarModelName, Transform? location, AnimatorController? motion, float facing)
    {
        var template = modelTemplates.FirstOrDefault(t => t.name == avatarModelName);
        if (template is null)
        {
            Debug.LogWarning(name + " :: there is no avatar model named '" + avatarModelName + "'");
            return null;
        }
        var model = GameObject.Instantiate(template, location);
        model.SetActive(false);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathF.PI / 180f);
        model.transform.localScale = Vector3.One;
        if (motion is not null && model.GetComponent<Animator>() is { } anim) anim.runtimeAnimatorController = motion;
        return model;
    }

    /// <summary>Takes the opponent's model off the mound; the drawn pitcher throws until another model stands there.</summary>
    public void ClearPitcherModel()
    {
        if (pitcherModel is not null) GameObject.Destroy(pitcherModel);
        pitcherModel = null;
        ShowDrawnPitcher(true);
    }

    /// <summary>The pitcher skeleton's body ("pitcher…" slots): hidden while a 3-D model pitches, so someone always throws the ball.</summary>
    private void ShowDrawnPitcher(bool shown)
    {
        if (pitcher is not { skeletonData: not null }) return;
        foreach (var slot in pitcher.skeleton.slots)
            if (slot.name.Contains(PitcherSlotMark, StringComparison.Ordinal)) slot.hidden = !shown;
    }

    /// <summary>Takes both models off the field (the end of play).</summary>
    public void ClearPlayerModel()
    {
        if (playerModel is not null) GameObject.Destroy(playerModel);
        playerModel = null;
        ClearPitcherModel();
    }

    /// <summary>Opens or closes the batter choice; the models stand aside while it is open.</summary>
    public void SetBatterSelectionActive(bool active)
    {
        batterSelectionMenu?.SetActive(active);
        if (!active && batterSelectionScroll is not null) batterSelectionScroll.horizontalNormalizedPosition = 0.5f;
        ShowModels();
    }

    /// <summary>A touch on a model: the player's own opens or closes the batter choice.</summary>
    public void AvatarPressed(bool isPlayerAvatar)
    {
        if (!isPlayerAvatar) return;
        SetBatterSelectionActive(!menuOpen);
    }

    /// <summary>The landscape chat opened or closed beside the field.</summary>
    public void OnToggleLandscapeChat(bool active)
    {
        chatIsOpen = active;
        ShowModels();
    }

    private void ShowModels()
    {
        var shown = modelsShown;
        playerModel?.SetActive(shown);
        pitcherModel?.SetActive(shown);
    }
}
