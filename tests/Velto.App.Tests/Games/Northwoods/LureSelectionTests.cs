/*
 * Drives the lure popup and compares its toggles with the lucky lure kept in PlayerPrefs. Each
 * test starts its own TestApp, builds the popup on a new canvas, opens it through EnablePopup and
 * runs a frame before it reads the outcome. The preference is read with -1 as the default, so a
 * missing value cannot pass for lure 0.
 */
using Velto.App.Core;
using Velto.App.Games.Northwoods;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Games.Northwoods;

public class LureSelectionTests
{
    private static LureSelection Popup(TestApp app) => app.host.Build(() => LureSelectionParts.Build(app.host, UI.Canvas().transform));

    [Fact]
    public void The_popup_keeps_one_lure_chosen_and_stores_the_one_tapped_as_the_lucky_lure()
    {
        using var app = new TestApp();
        var lures = Popup(app);
        app.RunFrames(1);
        Assert.False(app.Do(() => lures.lurePopup!.activeSelf));
        Assert.False(app.Do(() => PlayerPrefs.HasKey(PreferenceKeys.LuckyLure)));

        app.Do(lures.EnablePopup);
        app.RunFrames(1);
        // Opened, the lure on (the first, when none is stored yet) is the stored one.
        Assert.Equal(0, app.Do(() => PlayerPrefs.GetInt(PreferenceKeys.LuckyLure, -1)));
        // Setting isOn stands for a tap: the toggle's change has to reach both lureIdx and the
        // store, and switch off the lure that was on.
        app.Do(() => lures.lureGroup[4].isOn = true);
        Assert.Equal((4, 4), app.Do(() => (lures.lureIdx, PlayerPrefs.GetInt(PreferenceKeys.LuckyLure, -1))));
        Assert.Single(app.Do(() => lures.lureGroup.Where(t => t.isOn).ToList()));
        // Tapping the chosen lure again keeps it chosen.
        app.Do(() => lures.lureGroup[4].isOn = false);
        Assert.Equal(4, app.Do(() => PlayerPrefs.GetInt(PreferenceKeys.LuckyLure, -1)));

        app.Do(() => GameObject.Find("DoneButton")!.GetComponent<Button>()!.onClick.Invoke());
        Assert.False(app.Do(() => lures.lurePopup!.activeSelf));
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(12, 0)]
    public void A_stored_lure_is_the_one_chosen_when_the_popup_opens_and_a_stored_number_that_is_no_lure_is_not_used(int stored, int chosen)
    {
        using var app = new TestApp();
        // Stored before the popup is built and opened. With 7 the toggle at index 7 comes on; 12
        // has no toggle, so lure 0 is chosen and replaces the 12 in the store.
        app.Do(() => PlayerPrefs.SetInt(PreferenceKeys.LuckyLure, stored));
        var lures = Popup(app);
        app.Do(lures.EnablePopup);
        app.RunFrames(1);
        Assert.Equal(chosen, app.Do(() => lures.lureGroup.FindIndex(t => t.isOn)));
        Assert.Equal(chosen, app.Do(() => PlayerPrefs.GetInt(PreferenceKeys.LuckyLure, -1)));
    }
}
