using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Games.CoinTango;

/// <summary>
/// The dance stage: the player's and the opponent's dancers, their spotlights and the stage light,
/// the dance-off of a round (who starts is drawn at random, then each dances as long and as well
/// as its round points allow and its points show on stage as a fading number), the opponent
/// growing onto the stage and shrinking off it, and the player's skins. Dancers are made from the
/// templates of the dancer table by their user ids.
/// </summary>
public class DanceController : Component
{
    /// <summary>The placeholder opponent of a round whose other player is not among the leaders.</summary>
    public const string PlaceholderOpponent = "hxqplayer";
    public const float MyScale = 1.75f;
    public const float OpponentScale = 3.5f;
    public const float PlaceholderScale = 1.75f;
    public const float StartScale = 0.01f;
    public const float GrowStep = 0.05f, ShrinkStep = 0.15f, FadeStepSeconds = 0.02f;
    public const float RedFadeStepSeconds = 0.1f;
    /// <summary>Seconds between one dancer's points showing and the other's dance.</summary>
    public const float TurnGapSeconds = 3f;

    /// <summary>The dancer table: user names with a dancer of their own (templates 1 to 12); everyone else dances as template 0.</summary>
    public static readonly IReadOnlyList<string> DancerTable = new[]
    {
        "LuckyLou", "BingoBarb", "ReelRita", "DaubDave", "JackpotJoe", "NeonNina", "TavernTess", "SlotSam", "CasinoCal", "FortuneFay", "MidnightMo", "KenoKim",
    };

    public GameObject? me, opponent;
    public Transform? opponentParent, myParent;
    /// <summary>Builds the dancer of a template index (0 to 12) under a parent.</summary>
    public Func<int, Transform?, GameObject>? opponentPrefabs;
    public bool myTurn = true;
    public int mySkin;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int MAX_SKINS = DanceSkeletons.SkinCount - 1;
    public Vector3 myStartPosition, opponentStartPosition;
    public int myPointsThisRound, oppPointsThisRound, myPointsDisplayed, oppPointsDisplayed;
    public CoinTangoGameController? gameController;
    public Prefab? pointsDisplay, smallPointsDisplay;
    /// <summary>Where the fading numbers appear: above the player's and above the opponent's dancer.</summary>
    public Transform? pointsDisplayParent, smallPointsDisplayParent;
    public GameObject? mySpotLight, oppSpotLight;
    public bool fadingOut, fadingIn;
    /// <summary>The light over the stage; it goes from white to red while the player dances.</summary>
    public SpriteRenderer? stageLight;
    public string opponentName = " ";
    public string myName = " ";
    /// <summary>World size of a dancer at scale 1.75 (the player's scale).</summary>
    public float worldPerScale = 1.5f;
    /// <summary>The stage light's red fade: 255 (white) down to 0 (red).</summary>
    public int redValue = 255;

    private bool _redFading;
    private float _opponentScale = StartScale;

    protected override void Start()
    {
        if (me is not null) myStartPosition = me.transform.localPosition;
        if (opponent is not null) opponentStartPosition = opponent.transform.localPosition;
    }

    /// <summary>The template of a dancer by user id: 1 to 12 for the dancer table's names, 0 for anyone else.</summary>
    public static int GetCharacterIndex(string name)
    {
        for (var i = 0; i < DancerTable.Count; i++)
            if (DancerTable[i] == name) return i + 1;
        return 0;
    }

    /// <summary>How long a dance lasts for round points <paramref name="p"/>, and which kind it is.</summary>
    public static (float seconds, DanceKind kind) DanceFor(int p) => p switch
    {
        < 5 => (5, DanceKind.Bad),
        < 200 => (5, DanceKind.Low),
        < 1000 => (10, DanceKind.Medium),
        < 2000 => (20, DanceKind.High),
        _ => (30, DanceKind.High),
    };

    public void StartDance(int myPoints, int oppPoints)
    {
        myPointsDisplayed = 0;
        oppPointsDisplayed = 0;
        myPointsThisRound = myPoints;
        oppPointsThisRound = oppPoints;
        Debug.Log("*************************Start Dance************************");
        StartRoutine(DanceSequence());
    }

    private IEnumerator DanceSequence()
    {
        if (myPointsDisplayed != myPointsThisRound || oppPointsDisplayed != oppPointsThisRound)
        {
            // Whose turn it is is set before each dance, so a dancer's points always pop up over that dancer.
            if (Rng.value < 0.5f)
            {
                myTurn = true;
                var d = MyDance();
                StartRedFade();
                yield return Wait.Seconds(d);
                _redFading = false;
                ShowMyPoints();
                yield return Wait.Seconds(TurnGapSeconds);
                myTurn = false;
                yield return Wait.Seconds(OppDance());
                ShowOppPoints();
            }
            else
            {
                myTurn = false;
                yield return Wait.Seconds(OppDance());
                ShowOppPoints();
                yield return Wait.Seconds(TurnGapSeconds);
                myTurn = true;
                var d = MyDance();
                StartRedFade();
                yield return Wait.Seconds(d);
                _redFading = false;
                ShowMyPoints();
            }
        }
        mySpotLight?.SetActive(false);
        oppSpotLight?.SetActive(false);
        Dancer(me)?.StopDancing();
        Dancer(opponent)?.StopDancing();
        WinnersMove();
        gameController?.DanceOver();
    }

    /// <summary>The dancer with more points dances its victory under its own light; a draw has none.</summary>
    private void WinnersMove()
    {
        if (myPointsThisRound == oppPointsThisRound) return;
        var mine = myPointsThisRound > oppPointsThisRound;
        (mine ? mySpotLight : oppSpotLight)?.SetActive(true);
        Dancer(mine ? me : opponent)?.PlayWinAnimation();
    }

    private void ShowMyPoints()
    {
        myPointsDisplayed = myPointsThisRound;
        gameController?.SetTotalWin(myPointsDisplayed);
    }

    private void ShowOppPoints()
    {
        oppPointsDisplayed = oppPointsThisRound;
        gameController?.SetOpponentPoints(oppPointsDisplayed);
    }

    public float MyDance()
    {
        mySpotLight?.SetActive(true);
        oppSpotLight?.SetActive(false);
        Dancer(opponent)?.StopDancing();
        return Perform(me, myPointsThisRound);
    }

    public float OppDance()
    {
        oppSpotLight?.SetActive(true);
        mySpotLight?.SetActive(false);
        Dancer(me)?.StopDancing();
        Debug.Log("Opponent Doing damage to me: " + oppPointsThisRound.ToString(CultureInfo.InvariantCulture));
        return Perform(opponent, oppPointsThisRound);
    }

    private float Perform(GameObject? dancer, int p)
    {
        var (seconds, kind) = DanceFor(p);
        var dance = Dancer(dancer);
        switch (kind)
        {
            case DanceKind.Bad: dance?.PlayBadAnimation(); break;
            case DanceKind.Low: dance?.PlayLowAnimation(); break;
            case DanceKind.Medium: dance?.PlayMediumAnimation(); break;
            default: dance?.PlayHighAnimation(); break;
        }
        StartRoutine(ShowDelayedPoints(p, seconds - 2));
        return seconds;
    }

    public IEnumerator ShowDelayedPoints(int pts, float delay)
    {
        yield return Wait.Seconds(delay);
        var (template, parent) = myTurn ? (pointsDisplay, pointsDisplayParent) : (smallPointsDisplay, smallPointsDisplayParent);
        if (template is null) yield break;
        var made = GameObject.Instantiate(template, parent);
        if (made.GetComponent<HitPoints>()?.points is { } text) text.text = pts.ToString(CultureInfo.InvariantCulture);
    }

    private void StartRedFade()
    {
        redValue = 255;
        if (_redFading) return;
        _redFading = true;
        StartRoutine(RedFade());
    }

    private IEnumerator RedFade()
    {
        while (_redFading)
        {
            SetStageLight(redValue);
            yield return Wait.Seconds(RedFadeStepSeconds);
            redValue = Math.Max(0, redValue - 1);
        }
    }

    private void SetStageLight(int value)
    {
        if (stageLight is null) return;
        var v = value / 255f;
        stageLight.color = new Color(1, v, v, 1);
    }

    public void UpdateMyAvatar(string name)
    {
        if (name == myName || me is null || opponentPrefabs is null) return;
        var parent = myParent ?? me.transform.parent;
        GameObject.Destroy(me);
        me = opponentPrefabs(GetCharacterIndex(name), parent);
        me.name = "MyDancer";
        me.transform.localPosition = myStartPosition;
        me.transform.localScale = new Vector3(worldPerScale, worldPerScale, 1);
        myName = name;
        ApplySkin();
    }

    public void CreateNewOpponent()
    {
        if (opponentPrefabs is null) return;
        var index = GetCharacterIndex(opponentName);
        Debug.Log("Creating: " + opponentName + index.ToString(CultureInfo.InvariantCulture));
        opponent = opponentPrefabs(index, opponentParent);
        opponent.name = "OpponentDancer";
        opponent.transform.localPosition = opponentStartPosition;
        SetOpponentScale(StartScale);
    }

    /// <summary>
    /// The opponent's scale on the fade's own scale (0.01 up to 1.75 or 3.5), shown at the
    /// player's size once grown, facing the player.
    /// </summary>
    private void SetOpponentScale(float scale)
    {
        _opponentScale = scale;
        if (opponent is null) return;
        var s = scale / TargetScale(opponentName) * worldPerScale;
        opponent.transform.localScale = new Vector3(-s, s, 1);
    }

    public static float TargetScale(string name) => name == PlaceholderOpponent ? PlaceholderScale : OpponentScale;

    public void IncrementMySkin()
    {
        mySkin++;
        if (mySkin > MAX_SKINS) mySkin = 0;
        ApplySkin();
    }

    public void SetMySkin(int val)
    {
        mySkin = val > MAX_SKINS || val < 0 ? 0 : val;
        ApplySkin();
    }

    private void ApplySkin() => me?.GetComponent<SkeletonAnimation>()?.skeleton.SetSkin(DanceSkeletons.SkinName(mySkin));

    public void FadeInOpponent()
    {
        fadingOut = false;
        fadingIn = true;
        if (opponent is not null) GameObject.Destroy(opponent);
        opponent = null;
        CreateNewOpponent();
        Debug.Log("Fading In Opponent");
        StartRoutine(FadingIn());
    }

    private IEnumerator FadingIn()
    {
        var target = TargetScale(opponentName);
        var elapsed = 0f;
        while (fadingIn && _opponentScale < target)
        {
            yield return null;
            if (!fadingIn) yield break;
            SetOpponentScale(MathF.Min(target, _opponentScale + GrowStep * Steps(ref elapsed)));
        }
        fadingIn = false;
    }

    /// <summary>The fade's whole steps of <see cref="FadeStepSeconds"/> in the time since the last frame, keeping the rest for the next.</summary>
    private static int Steps(ref float elapsed)
    {
        elapsed += Time.deltaTime;
        var steps = (int)(elapsed / FadeStepSeconds);
        elapsed -= steps * FadeStepSeconds;
        return steps;
    }

    public void FadeOutOpponent()
    {
        fadingOut = true;
        fadingIn = false;
        Dancer(me)?.StopDancing();
        Dancer(opponent)?.StopDancing();
        _redFading = false;
        redValue = 255;
        SetStageLight(255);
        StartRoutine(FadingOut());
    }

    private IEnumerator FadingOut()
    {
        var elapsed = 0f;
        while (fadingOut && opponent is not null && _opponentScale > StartScale)
        {
            yield return null;
            SetOpponentScale(MathF.Max(StartScale, _opponentScale - ShrinkStep * Steps(ref elapsed)));
        }
        // A fade-in that started meanwhile has put its own opponent on stage.
        if (fadingIn) yield break;
        if (opponent is not null) GameObject.Destroy(opponent);
        opponent = null;
        fadingOut = false;
    }

    private static PlayerDance? Dancer(GameObject? dancer) => dancer is { destroyed: false } ? dancer.GetComponent<PlayerDance>() : null;
}

/// <summary>The dances by round points: bad below 5, low below 200, medium below 1000, high from 1000.</summary>
public enum DanceKind { Bad, Low, Medium, High }
