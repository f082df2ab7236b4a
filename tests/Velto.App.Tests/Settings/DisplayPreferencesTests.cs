/*
 * Tests how the text scale and the reduced motion choice are applied, stored and read back. The
 * first test goes through the display window's controls, carries the preferences file over to a
 * second app and applies it there. The second writes stored values by hand and checks what
 * DisplayPreferences.Apply makes of them. The scale is a percentage on file and a factor in use,
 * so 175 becomes 1.75.
 */
using System.Text;
using Velto.App.Core;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Settings;

public class DisplayPreferencesTests
{
    [Fact]
    public void The_display_window_applies_its_choices_at_once_keeps_them_and_a_new_start_reads_them_back()
    {
        // Declared outside the block because the bytes must outlive the first app, which is
        // disposed before the next one starts.
        byte[] kept;
        using (var app = new TestApp())
        {
            var display = app.Do(DisplayParts.Build);
            app.RunFrames(1);
            app.Do(display.Open);
            app.RunFrames(1);
            Assert.Equal(DisplayParts.PercentText(100), display.scaleText.text);
            // Two clicks more than there are steps: the surplus must leave the scale at 200
            // percent instead of going past it.
            for (var i = 0; i < 6; i++) app.Do(() => display.larger.onClick.Invoke());
            app.Do(() => display.reducedMotion.isOn = true);
            app.RunFrames(1);
            // Four steps reach 200 %; the larger button then stops.
            Assert.Equal((2f, true), app.Do(() => (UIScale.factor, Motion.reduced)));
            Assert.Equal(DisplayParts.PercentText(200), display.scaleText.text);
            Assert.False(display.larger.interactable);
            // One step down from the top gives 175 percent, and the larger button has to come back
            // to life.
            app.Do(() => display.smaller.onClick.Invoke());
            Assert.Equal(1.75f, app.Do(() => UIScale.factor));
            Assert.True(display.larger.interactable);
            app.Do(() => display.close.onClick.Invoke());
            Assert.False(display.isOpen);
            kept = app.files.inner.Read(Preferences.DefaultFileName)!;
        }

        using var next = new TestApp();
        next.files.inner.WriteAtomic(Preferences.DefaultFileName, kept);
        DisplayPreferences.Apply(next.host);
        Assert.Equal((1.75f, true), next.Do(() => (UIScale.factor, Motion.reduced)));
        Assert.Equal(175, DisplayPreferences.ScalePercent(next.host));
        // 175 is one of the steps, so reading it back gives no reason for a warning.
        Assert.Empty(next.Lines("DisplayPreferences ::"));
    }

    /// <summary>
    /// Values beyond the ends go to the end, 500 to 200 and -100 to 75. One between steps goes to
    /// the nearest, 110 to 100, and text that is no number falls back to 100.
    /// </summary>
    [Theory]
    // the stored entry as it stands in the file, the scale used and written back (null: none written)
    [InlineData("", 100, null)]
    [InlineData("\"UIScale\":150", 150, null)]
    [InlineData("\"UIScale\":500", 200, 200)]
    [InlineData("\"UIScale\":10", 75, 75)]
    [InlineData("\"UIScale\":-100", 75, 75)]
    [InlineData("\"UIScale\":110", 100, 100)]
    [InlineData("\"UIScale\":\"huge\"", 100, 100)]
    public void A_bad_stored_scale_is_logged_and_replaced_by_the_nearest_step(string entry, int used, int? written)
    {
        using var app = new TestApp();
        // The braces are added here, so the empty entry makes a valid file without a stored scale.
        app.files.inner.WriteAtomic(Preferences.DefaultFileName, Encoding.UTF8.GetBytes("{" + entry + "}"));
        DisplayPreferences.Apply(app.host);
        Assert.Equal(used, DisplayPreferences.ScalePercent(app.host));
        Assert.False(app.Do(() => Motion.reduced));
        var warned = app.Lines("DisplayPreferences :: stored UI scale").Any();
        // The expected written value does double duty: where it is null, no warning may be logged
        // either.
        Assert.Equal(written is not null, warned);
        if (written is { } w) Assert.Equal(w, app.host.prefs.GetInt(PreferenceKeys.UIScale));
    }
}
