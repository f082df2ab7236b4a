using Velto.App.Lobby;
using Velto.Engine;

namespace Velto.App.Tests.Layout;

public class KeyboardReachTests
{
    /// <summary>
    /// Whatever the app lets the pointer press is a control the keyboard reaches too, so no part
    /// of the app answers taps only. The one exception is the baseball game's 3-D avatar model,
    /// whose press only opens the batter menu that the field's own button opens as well.
    /// </summary>
    [Fact]
    public void Every_tap_handler_of_the_app_is_a_control_the_keyboard_can_reach()
    {
        var tapOnly = typeof(AvatarController).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (typeof(IPointerClickHandler).IsAssignableFrom(t) || typeof(IPointerDownHandler).IsAssignableFrom(t)))
            .Where(t => !typeof(Selectable).IsAssignableFrom(t))
            .Select(t => t.FullName);
        Assert.Equal(new[] { typeof(AvatarController).FullName }, tapOnly);
    }
}
