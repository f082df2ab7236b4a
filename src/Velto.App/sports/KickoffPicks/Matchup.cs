using System.Globalization;
using KickoffPicks.Responses;
using Velto.Engine;

namespace KickoffPicks;

/// <summary>
/// One matchup row: the two venues with their point spreads (and, in the history, their points of
/// the week), the close date and the countdown, and a button that opens the bet panel. A row with
/// the player's bet shows the amount on the button, marks the chosen side and, once the server
/// has named the winner, shows whether the bet won or lost.
/// </summary>
public class Matchup : Game
{
    public Label? name1Text;
    public Label? name2Text;
    public Label? pointSpread1Text;
    public Label? pointSpread2Text;
    public Label? weekPointsTitleText;
    public Label? weekPoints1Text;
    public Label? weekPoints2Text;
    public Button? button;
    public Label? buttonText;
    public Label? buttonValueText;
    /// <summary>Pictures marking the chosen side.</summary>
    public Image? side1Image;
    public Image? side2Image;
    public string name1 = "";
    public string name2 = "";
    public string pointSpread1 = "";
    public string pointSpread2 = "";
    public string weekPoints1 = "";
    public string weekPoints2 = "";
    public matchup? matchup;
    public bet? bet;
    public Image? buttonImage;
    public Sprite? emptyImage;
    public Sprite? upcomingBetImage;
    public Sprite? betWonImage;
    public Sprite? betLostImage;
    public Controller? controller;

    /// <summary>Fills the row for a matchup.</summary>
    public void SetMatchup(matchup m)
    {
        matchup = m;
        name1 = m.site_one?.name ?? "";
        name2 = m.site_two?.name ?? "";
        title = name1 + " vs " + name2;
        pointSpread1 = Number(m.site_one?.point_spread ?? 0);
        pointSpread2 = Number(m.site_two?.point_spread ?? 0);
        if (titleText is not null) titleText.text = title;
        if (name1Text is not null) name1Text.text = name1;
        if (name2Text is not null) name2Text.text = name2;
        if (pointSpread1Text is not null) pointSpread1Text.text = pointSpread1;
        if (pointSpread2Text is not null) pointSpread2Text.text = pointSpread2;
        if (side1Image is not null) side1Image.enabled = false;
        if (side2Image is not null) side2Image.enabled = false;
        if (buttonImage is not null && emptyImage is not null) buttonImage.sprite = emptyImage;
    }

    /// <summary>A closed row without a bet takes no more taps.</summary>
    protected override void Closed()
    {
        if (bet is null && button is not null) button.interactable = false;
    }

    /// <summary>Shows the two venues' points of the week (history rows).</summary>
    public void SetWeekPoints(bool shown)
    {
        weekPoints1 = shown ? Number(matchup?.site_one?.points_this_week ?? 0) : "";
        weekPoints2 = shown ? Number(matchup?.site_two?.points_this_week ?? 0) : "";
        if (weekPointsTitleText is not null) weekPointsTitleText.gameObject.SetActive(shown);
        if (weekPoints1Text is not null) weekPoints1Text.text = weekPoints1;
        if (weekPoints2Text is not null) weekPoints2Text.text = weekPoints2;
    }

    /// <summary>A number with "," between groups of three digits.</summary>
    public static string Number(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The row's button: the bet panel while the row is open and has no bet; with a bet it only logs the bet.</summary>
    public void OnButtonClicked()
    {
        if (bet is not null)
        {
            Debug.Log("Matchup :: bet " + bet.unique_id);
            return;
        }
        if (!isOpen) return;
        controller?.enterBet?.Open(this);
    }

    /// <summary>Shows an amount on the button, on the upcoming-bet picture.</summary>
    public void ShowAmount(int amount)
    {
        if (buttonText is not null)
        {
            buttonText.text = Number(amount);
            buttonText.alignment = TextAnchor.LowerCenter;
        }
        if (buttonValueText is not null) buttonValueText.text = "";
        if (buttonImage is not null && upcomingBetImage is not null) buttonImage.sprite = upcomingBetImage;
    }

    /// <summary>Shows the player's bet: its amount, the chosen side and, once decided, won or lost.</summary>
    public void ShowBet(bet b)
    {
        bet = b;
        if (button is not null) button.interactable = true;
        ShowAmount(b.amount);
        var side1 = matchup?.site_one?.site_id.ToString(CultureInfo.InvariantCulture);
        var side2 = matchup?.site_two?.site_id.ToString(CultureInfo.InvariantCulture);
        if (side1Image is not null) side1Image.enabled = b.site_id == side1;
        if (side2Image is not null) side2Image.enabled = b.site_id == side2;
        var winner = matchup?.winning_site_id ?? "";
        if (winner.Length == 0 || buttonImage is null) return;
        var picture = winner == b.site_id ? betWonImage : betLostImage;
        if (picture is not null) buttonImage.sprite = picture;
    }

}
