/*
 * Checks that a theme belongs to one host. Two hosts live side by side, only one gets a custom
 * theme, and widgets, camera and cleared screen are compared in both.
 */
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class ThemeTests
{
    [Fact]
    public void Widgets_and_the_cleared_screen_take_the_colours_of_their_own_hosts_theme()
    {
        var bright = UITheme.Neutral with { background = Color.Blue, panel = Color.Red, primary = Color.Green, panelRaised = Color.Yellow, secondary = Color.White };
        using var themed = new UiTestHost();
        using var plain = new UiTestHost();
        // Must come before the widgets are built, as they are expected to carry its colours from
        // creation.
        UITheme.Use(themed.host, bright);

        var (panel, button, dropdown) = themed.Do(() => (UI.Panel(themed.root), UI.Button(themed.root, "Go"), UI.Dropdown(themed.root, ["a", "b"])));
        Assert.Equal(Color.Red, panel.color);
        Assert.Equal(Color.Green, button.targetGraphic!.color);
        Assert.Equal((Color.Yellow, Color.White), (dropdown.listColor, dropdown.selectedItemColor));
        Assert.Equal(Color.Blue, themed.host.BuildDrawList().background);
        Assert.Equal(Color.Blue, themed.Do(() => new GameObject("Main Camera").AddComponent<Camera>().backgroundColor));

        // Created after the themed widgets, so a theme leaking between hosts would show here.
        Assert.Equal(UITheme.Neutral.panel, plain.Do(() => UI.Panel(plain.root).color));
        Assert.Equal(UITheme.Neutral.background, plain.host.BuildDrawList().background);
    }
}
