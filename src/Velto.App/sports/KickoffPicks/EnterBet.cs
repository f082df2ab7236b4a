using System.Globalization;
using Velto.Engine;

namespace KickoffPicks;

/// <summary>
/// The bet panel: the two sides as bars to choose from, and a numeric pad for the amount, which
/// never goes above the maximum (the balance). "next" hands side and amount to the confirm panel.
/// </summary>
public class EnterBet : Component
{
    public GameObject? panel;
    public Image? bar1;
    public Image? bar2;
    public Label? bar1NameText;
    public Label? bar2NameText;
    public Label? bar1SpreadText;
    public Label? bar2SpreadText;
    public Label? amountText;
    public Sprite? selectedSprite;
    public Sprite? unselectedSprite;
    public Color selectedColor = Color.White;
    public Color unselectedColor = Color.White;
    public ConfirmBet? confirmBet;
    /// <summary>The most that can be staked: the player's balance.</summary>
    public int maximum;
    /// <summary>The amount as typed, without separators.</summary>
    public string digits = "";
    /// <summary>The bar chosen: <see cref="bar1"/>, <see cref="bar2"/> or none.</summary>
    public Image? selectedBar;
    public Matchup? row;

    public void Open(Matchup forRow)
    {
        row = forRow;
        panel?.SetActive(true);
        if (bar1NameText is not null) bar1NameText.text = forRow.name1;
        if (bar2NameText is not null) bar2NameText.text = forRow.name2;
        if (bar1SpreadText is not null) bar1SpreadText.text = Spread(forRow.matchup?.site_one?.point_spread ?? 0);
        if (bar2SpreadText is not null) bar2SpreadText.text = Spread(forRow.matchup?.site_two?.point_spread ?? 0);
        ShowAmount();
    }

    /// <summary>A point spread with "+" before a positive value.</summary>
    public static string Spread(int value) => (value > 0 ? "+" : "") + Matchup.Number(value);

    public void SelectBar(Image bar)
    {
        selectedBar = bar;
        Mark(bar1, bar1 == bar);
        Mark(bar2, bar2 == bar);
    }

    private void Mark(Image? bar, bool selected)
    {
        if (bar is null) return;
        if ((selected ? selectedSprite : unselectedSprite) is { } sprite) bar.sprite = sprite;
        bar.color = selected ? selectedColor : unselectedColor;
    }

    /// <summary>A pad key: "0" to "9", "backspace", "max" or "next".</summary>
    public void EnterNumber(string key)
    {
        switch (key)
        {
            case "backspace":
                if (digits.Length > 0) digits = digits[..^1];
                break;
            case "max":
                digits = maximum > 0 ? maximum.ToString(CultureInfo.InvariantCulture) : "";
                break;
            case "next":
                Next();
                return;
            case { Length: 1 } when char.IsAsciiDigit(key[0]):
                if (key == "0" && digits.Length == 0) break;
                digits += key;
                break;
            default:
                Debug.LogWarning("EnterBet :: no such key: " + key);
                return;
        }
        // Long enough to pass any balance, so it is capped before it can overflow.
        if (digits.Length > 0 && (digits.Length > 10 || long.Parse(digits, CultureInfo.InvariantCulture) > maximum))
            digits = maximum > 0 ? maximum.ToString(CultureInfo.InvariantCulture) : "";
        ShowAmount();
    }

    /// <summary>The amount with "," between groups of three digits from the right, or "0" when empty.</summary>
    public string AmountText() => digits.Length == 0 ? "0" : Matchup.Number(int.Parse(digits, CultureInfo.InvariantCulture));

    private void ShowAmount()
    {
        if (amountText is not null) amountText.text = AmountText();
    }

    private void Next()
    {
        if (selectedBar is null || digits.Length == 0 || row is null) return;
        var site = selectedBar == bar1 ? row.matchup?.site_one : row.matchup?.site_two;
        confirmBet?.Open(row, site?.site_id ?? 0, int.Parse(digits, CultureInfo.InvariantCulture), AmountText());
    }

    public void Exit()
    {
        panel?.SetActive(false);
        digits = "";
        selectedBar = null;
        Mark(bar1, false);
        Mark(bar2, false);
        ShowAmount();
        confirmBet?.Cancel();
    }
}
