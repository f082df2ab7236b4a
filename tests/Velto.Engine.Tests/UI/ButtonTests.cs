/*
 * Drives buttons, hit testing, keyboard focus and UIEvent through UiTestHost, which feeds in
 * pointer and key input and returns the resulting draw commands. A test builds its objects inside
 * t.Do, sends input, then checks which listeners ran, what is selected or what was drawn. Pointer
 * positions are pixels of a 1280×720 screen, so a button at anchored position zero is hit at (640,
 * 360).
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class ButtonTests
{
    /// <summary>
    /// Stands in for the sound device and keeps the names of the clips it was asked to play, so a
    /// test can count sounds without hearing them.
    /// </summary>
    private sealed class RecordingAudio : IAudioDevice
    {
        public readonly List<string> played = new();
        public bool ready => true;
        public float masterVolume { get; set; } = 1;
        public AudioClip LoadWav(string name, byte[] wav) => new(name, 0.1f);
        /// <summary>
        /// The voice number is the count after adding, so the first voice is 1 and numbers don't
        /// repeat.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) { played.Add(clip.name); return played.Count; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void Update() { }
    }

    /// <summary>
    /// Creates the button inside t.Do. The position is an offset from the screen's centre with y
    /// pointing up.
    /// </summary>
    private static Button MakeButton(UiTestHost t, Vector2 pos, string name = "Button") => t.Do(() =>
    {
        var b = UI.Button(t.root, "Play", name);
        b.Rect().anchoredPosition = pos;
        return b;
    });

    [Fact]
    public void Click_runs_listeners_once_with_a_click_sound_and_not_when_unusable()
    {
        var audio = new RecordingAudio();
        using var t = new UiTestHost(configure: s => s.audio = audio);
        var b = MakeButton(t, Vector2.Zero);
        var clicks = 0;
        t.Do(() =>
        {
            // The clip is set before the click, as the button plays what UISounds.click holds at
            // that time.
            UISounds.click = new AudioClip("click", 0.05f);
            b.onClick.AddListener(() => clicks++);
        });
        t.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "click" }, audio.played);

        // The button's own flag is the first way to make it unusable.
        t.Do(() => b.interactable = false);
        t.Click(new Vector2(640, 360));
        // The flag is switched back on, so that only the group above the label and face can block
        // this click.
        t.Do(() => { b.interactable = true; b.gameObject.AddComponent<CanvasGroup>().interactable = false; });
        t.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_and_release_must_be_on_the_same_button()
    {
        using var t = new UiTestHost();
        var a = MakeButton(t, new Vector2(-300, 0), "A");
        var b = MakeButton(t, new Vector2(300, 0), "B");
        var log = new List<string>();
        t.Do(() => { a.onClick.AddListener(() => log.Add("A")); b.onClick.AddListener(() => log.Add("B")); });
        // Pressed on A and released on B: neither may count it as a click. The next drag ends on
        // empty space.
        t.Drag(t.Center(a), t.Center(b));
        t.Drag(t.Center(a), new Vector2(5, 5));
        Assert.Empty(log);
        // A plain click shows that the listeners are wired and that the broken-off drags left no
        // press behind.
        t.Click(b);
        Assert.Equal(new[] { "B" }, log);
    }

    [Fact]
    public void Hits_go_to_the_top_most_target_respecting_groups_inactive_objects_and_sorting()
    {
        using var t = new UiTestHost();
        var b = MakeButton(t, Vector2.Zero);
        var clicks = 0;
        t.Do(() => b.onClick.AddListener(() => clicks++));
        Image cover = null!;
        Canvas top = null!;
        t.Do(() =>
        {
            cover = UI.Panel(t.root, "Cover");          // drawn after the button, so on top
            top = UI.Canvas("Popup", sortingOrder: 10);
            UI.Panel(top.transform, "Blocker");
            // The popup starts inactive, so the first checks concern the cover alone.
            top.gameObject.SetActive(false);
        });
        // The cover has no click handler, yet it takes the hit and the button below gets nothing.
        t.Click(b);
        Assert.Equal(0, clicks);

        t.Do(() => cover.raycastTarget = false);
        t.Click(b);
        Assert.Equal(1, clicks);

        // The cover is a target again, so only blocksRaycasts on its group can let this click
        // through.
        t.Do(() => { cover.raycastTarget = true; cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; });
        t.Click(b);
        Assert.Equal(2, clicks);

        t.Do(() => top.gameObject.SetActive(true)); // a higher canvas covers everything
        t.Click(b);
        Assert.Equal(2, clicks);
        Assert.Equal("Blocker", t.Do(() => EventSystem.current.RaycastTop(new Vector2(640, 360))!.name));

        // Hiding and showing happen in separate calls, so the button really leaves the hit test
        // and has to come back into it.
        t.Do(() => { top.gameObject.SetActive(false); b.gameObject.SetActive(false); });
        t.Do(() => b.gameObject.SetActive(true));
        t.Click(b);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Hover_grows_and_press_darkens_the_button_as_drawn()
    {
        using var t = new UiTestHost();
        var b = MakeButton(t, Vector2.Zero);
        // Commands come in drawing order, so the last rectangle is the button's face.
        DrawCommand Face() => t.Draw(DrawKind.Rect).Last(); // the shadow layers come first
        // Three shadow layers and the face. A change in the number of layers breaks this count.
        Assert.Equal(4, t.Draw(DrawKind.Rect).Length);
        var normal = Face();
        t.MoveTo(new Vector2(640, 360));
        // The change is animated, so ten frames are run to let it settle before measuring.
        t.Frame(10);
        var hover = Face();
        // The button grows by 3 percent, compared to one decimal place. The unchanged centre below
        // shows that it grows evenly to both sides.
        Assert.Equal(normal.dest.width * 1.03f, hover.dest.width, 1);
        Assert.Equal(normal.dest.center.X, hover.dest.center.X, 1);
        // The mouse button is held down directly because a full click would have released it
        // before the face is drawn.
        t.h.input.buttons[0] = true;
        t.Frame(10);
        var pressed = Face();
        Assert.True(pressed.color.r < normal.color.r - 0.05f);
        t.h.input.buttons[0] = false;
        t.Do(() => b.interactable = false);
        t.Frame(10);
        Assert.True(Face().color.a < 0.6f);
    }

    [Fact]
    public void Tab_moves_focus_down_the_screen_and_Enter_presses_the_focused_button()
    {
        using var t = new UiTestHost();
        // With y pointing up, A is at the top and C at the bottom, which gives the Tab order A, B,
        // C.
        var a = MakeButton(t, new Vector2(0, 100), "A");
        var b = MakeButton(t, new Vector2(0, 0), "B");
        var c = MakeButton(t, new Vector2(0, -100), "C");
        var log = new List<string>();
        t.Do(() =>
        {
            foreach (var x in new[] { a, b, c }) { var n = x.name; x.onClick.AddListener(() => log.Add(n)); }
            b.interactable = false;
        });
        string? Selected() => t.Do(() => EventSystem.current.currentSelectedGameObject?.name);
        t.Press(Key.Tab);
        Assert.Equal("A", Selected());
        t.Press(Key.Tab);
        Assert.Equal("C", Selected()); // B is unusable
        // Going back from C has to skip the unusable B as well.
        t.Press(Key.Tab, shift: true);
        Assert.Equal("A", Selected());
        t.Press(Key.Enter);
        Assert.Equal(new[] { "A" }, log);
        t.Click(new Vector2(10, 10)); // empty space clears the focus
        Assert.Null(Selected());
    }

    /// <summary>
    /// A handler that isn't a button, used to see the click count the event system passes on.
    /// </summary>
    private sealed class TapCounter : Component, IPointerClickHandler
    {
        public readonly List<int> counts = new();
        public void OnPointerClick(PointerEventData e) => counts.Add(e.clickCount);
    }

    [Fact]
    public void Own_handlers_receive_pointer_events_with_double_taps_counted()
    {
        using var t = new UiTestHost();
        var tap = t.Do(() =>
        {
            var panel = UI.Panel(t.root, "Avatar");
            // The panel stretches over its parent, so negative sizes shrink it: 1280 − 1000 by 720
            // − 500 leaves 280×220.
            panel.Rect().sizeDelta = new Vector2(-1000, -500);
            UI.Label(panel.transform, "child text").raycastTarget = true; // presses on children climb to the handler
            return panel.gameObject.AddComponent<TapCounter>();
        });
        t.Click(new Vector2(640, 360));
        // One pixel away and soon after still counts as the second tap. The 60 frames that follow
        // are about a second, so the next click starts again at 1.
        t.Click(new Vector2(641, 360));
        t.Frame(60);
        t.Click(new Vector2(640, 360));
        Assert.Equal(new[] { 1, 2, 1 }, tap.counts);
    }

    [Fact]
    public void UIEvent_listeners_run_in_order_and_a_failing_listener_is_logged()
    {
        using var t = new UiTestHost();
        var ev = new UIEvent<int>();
        var log = new List<string>();
        // Kept in a variable because RemoveListener below needs the same delegate that was added.
        Action<int> first = v => log.Add($"1:{v}");
        ev.AddListener(first);
        ev.AddListener(_ => throw new InvalidOperationException("boom"));
        ev.AddListener(v => log.Add($"3:{v}"));
        // The expected error is announced before Invoke causes it. The exception stays inside
        // Invoke, so the third listener still runs.
        t.h.ExpectError("boom");
        t.Do(() => ev.Invoke(7));
        Assert.Equal(new[] { "1:7", "3:7" }, log);
        ev.RemoveListener(first);
        ev.RemoveAllListeners();
        // With no listeners left Invoke does nothing, and the log stays at two entries.
        t.Do(() => ev.Invoke(8));
        Assert.Equal(0, ev.listenerCount);
        Assert.Equal(2, log.Count);
    }
}
