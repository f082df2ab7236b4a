using System.Globalization;
using Velto.Engine;

namespace Velto.App.Games;

/// <summary>
/// The round receipt panel: one kept round at a time, newest first when opened, the older ones a
/// press of "Older" away, scrolled from the top. The game controller adds each finished round's
/// receipt through <see cref="Add"/>; the game's menu and the winners panel open it.
/// </summary>
public class ReceiptPanel : Component
{
    public const string NoReceiptText = "No round receipts yet. Play a round and its receipt shows here.";

    /// <summary>The game the receipts added here come from.</summary>
    public string gameName = "";
    public Label? text;
    /// <summary>"3 of 12": which kept round is shown.</summary>
    public Label? place;
    public Button? olderButton;
    public Button? newerButton;
    public ScrollRect? scroll;
    /// <summary>The kept receipt shown, by its place in the store (oldest 0); -1 with none.</summary>
    public int shown = -1;

    private ReceiptStore? _store;

    public ReceiptStore store => _store ??= ReceiptStore.Of(host);

    /// <summary>Keeps a finished round's receipt; an open panel moves to it.</summary>
    public void Add(RoundReceipt receipt)
    {
        store.Add(receipt);
        if (gameObject.activeSelf) Show(store.all.Count - 1);
    }

    /// <summary>Shows the panel at the newest kept round.</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        Show(store.all.Count - 1);
    }

    public void Close() => gameObject.SetActive(false);

    public void ShowOlder() => Show(shown - 1);

    public void ShowNewer() => Show(shown + 1);

    /// <summary>Shows the kept round at <paramref name="index"/> (clamped to those kept).</summary>
    public void Show(int index)
    {
        var all = store.all;
        shown = all.Count == 0 ? -1 : Math.Clamp(index, 0, all.Count - 1);
        if (text is not null) text.text = shown < 0 ? NoReceiptText : ReceiptText.Of(all[shown]);
        if (place is not null)
            place.text = shown < 0 ? "" : (all.Count - shown).ToString(CultureInfo.InvariantCulture) + " of " + all.Count.ToString(CultureInfo.InvariantCulture);
        if (olderButton is not null) olderButton.interactable = shown > 0;
        if (newerButton is not null) newerButton.interactable = shown >= 0 && shown < all.Count - 1;
        if (scroll is not null) scroll.verticalNormalizedPosition = 1f;
    }
}
