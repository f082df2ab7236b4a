using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class ThemeTests
{
    [Fact]
    public void Widgets_and_the_cleared_screen_take_the_colours_of_their_own_hosts_theme()
    {
        var bright = UITheme.Neutral with { background = Color.blue, panel = Color.red, primary = Color.green, panelRaised = Color.yellow, secondary = Color.white };
        using var themed = new UiTestHost();
        using var plain = new UiTestHost();
        UITheme.Use(themed.host, bright);

        var (panel, button, dropdown) = themed.Do(() => (UI.Panel(themed.root), UI.Button(themed.root, "Go"), UI.Dropdown(themed.root, ["a", "b"])));
        Assert.Equal(Color.red, panel.color);
        Assert.Equal(Color.green, button.targetGraphic!.color);
        Assert.Equal((Color.yellow, Color.white), (dropdown.listColor, dropdown.selectedItemColor));
        Assert.Equal(Color.blue, themed.host.BuildDrawList().background);

        Assert.Equal(UITheme.Neutral.panel, plain.Do(() => UI.Panel(plain.root).color));
        Assert.Equal(UITheme.Neutral.background, plain.host.BuildDrawList().background);
    }
}
