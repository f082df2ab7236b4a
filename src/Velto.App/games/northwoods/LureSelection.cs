using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Games.Northwoods;

/// <summary>
/// The lucky-lure popup: one toggle per lure, in lure-number order, of which the first that is on
/// is the player's lure, kept in the preference "LuckyLure" for the lucky-lure game to put in
/// place of the free-games symbol. The toggles sit in a group that keeps one of them on.
/// </summary>
public class LureSelection : Component
{
    public GameObject? lurePopup;
    /// <summary>One toggle per lure, by lure number.</summary>
    public List<Toggle> lureGroup = new();
    public int lureIdx;

    protected override void Awake()
    {
        // The stored lure is the one on when the popup opens.
        var stored = PlayerPrefs.GetInt(PreferenceKeys.LuckyLure, -1);
        if (stored >= 0 && stored < lureGroup.Count) lureGroup[stored].isOn = true;
        foreach (var toggle in lureGroup) toggle.onValueChanged.AddListener(_ => UpdateLuckyLure());
    }

    /// <summary>Opens the popup (the tournament list does so for a lucky-lure tournament).</summary>
    public void EnablePopup() => lurePopup?.SetActive(true);

    /// <summary>Closes the popup, keeping the lure chosen.</summary>
    public void DisablePopup()
    {
        UpdateLuckyLure();
        lurePopup?.SetActive(false);
    }

    protected override void Update()
    {
        if (lurePopup is { activeInHierarchy: true }) UpdateLuckyLure();
    }

    /// <summary>The first lure that is on becomes the stored lure; with none on the stored lure stays as it was.</summary>
    public void UpdateLuckyLure()
    {
        var first = lureGroup.FindIndex(t => t.isOn);
        if (first < 0) return;
        lureIdx = first;
        if (PlayerPrefs.GetInt(PreferenceKeys.LuckyLure, -1) != first) PlayerPrefs.SetInt(PreferenceKeys.LuckyLure, first);
    }
}
