/*
 * Holds one pending bet while the player decides: Open stores the row, site id and amount and
 * fills the labels, and Confirm hands those stored values to Controller.CreateBet. Cancel only
 * hides the panel, so the stored values stay until the next Open.
 */
using Velto.Engine;

namespace KickoffPicks;

/// <summary>The confirm panel: the matchup, the amount and the side chosen; Confirm creates the bet.</summary>
public class ConfirmBet : Component
{
    public const string SiteNotFound = "ERROR: SITE ID NOT FOUND";

    public GameObject? panel;
    public Label? titleText;
    public Label? amountText;
    public Label? sideText;
    public Controller? controller;
    public Matchup? row;
    public int siteId;
    public int amount;

    public void Open(Matchup forRow, int site, int betAmount, string betAmountText)
    {
        row = forRow;
        siteId = site;
        amount = betAmount;
        panel?.SetActive(true);
        if (titleText is not null) titleText.text = forRow.title;
        if (amountText is not null) amountText.text = betAmountText;
        if (sideText is not null) sideText.text = SideName(forRow, site);
    }

    /// <summary>
    /// Matches the id against both sides; a missing matchup, or an id belonging to neither side,
    /// gives SiteNotFound.
    /// </summary>
    public static string SideName(Matchup row, int site)
    {
        var m = row.matchup;
        if (m?.site_one is { } one && one.site_id == site) return one.name;
        if (m?.site_two is { } two && two.site_id == site) return two.name;
        return SiteNotFound;
    }

    /// <summary>
    /// Sends nothing before Open has stored a row.
    /// </summary>
    public void Confirm()
    {
        if (row is not null) controller?.CreateBet(row, siteId, amount);
    }

    public void Cancel() => panel?.SetActive(false);
}
