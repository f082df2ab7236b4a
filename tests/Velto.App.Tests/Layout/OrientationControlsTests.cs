/*
 * Checks what happens when the game window turns between landscape and portrait, along with three
 * smaller behaviours: picture letters, a moving trace and the wait icon. Each test creates its own
 * Rig, builds objects through app.host.Build, then changes the window or advances the app and
 * compares transforms, active flags or window size. Components need frames to take up a change, so
 * every resize is followed by frames, run either by Window or by the test itself. The rig's camera
 * also supplies the view rectangle that the board test measures against.
 */
using System.Numerics;
using OrientationControls;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;
using UI = Velto.Engine.UI;

namespace Velto.App.Tests.Layout;

public class OrientationControlsTests
{
    /// <summary>A camera over a 1280 × 720 window that tests turn by resizing.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new();
        public readonly Camera camera;

        public Rig() => camera = app.host.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(0, 0, -10);
            return go.AddComponent<Camera>();
        });

        /// <summary>
        /// Runs three frames after the resize so that components have settled before a test
        /// asserts. A test that cares about the exact frame of a change sets the width and height
        /// itself and runs a single frame.
        /// </summary>
        public void Window(int width, int height)
        {
            app.headless.window.width = width;
            app.headless.window.height = height;
            app.RunFrames(3);
        }

        public void Dispose() => app.Dispose();
    }

    /// <summary>
    /// The 800 × 800 row is the boundary: equal sides count as landscape, and one pixel less width,
    /// 799 × 800, is already portrait.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.Landscape)]
    [InlineData(800, 800, ScreenOrientation.Landscape)]
    [InlineData(799, 800, ScreenOrientation.Portrait)]
    public void A_screen_at_least_as_wide_as_high_is_landscape(int width, int height, ScreenOrientation expected)
    {
        using var rig = new Rig();
        rig.Window(width, height);
        Assert.Equal(expected, rig.app.Do(OrientationControls.Component.GetOrientation));
    }

    [Fact]
    public void Position_and_scale_take_their_portrait_values_upright_and_the_authored_state_back_on_the_next_frame_after_turning()
    {
        using var rig = new Rig();
        var (position, scale) = rig.app.host.Build(() =>
        {
            var go = new GameObject("Piece");
            var p = go.AddComponent<Position>();
            (p.x, p.y, p.z) = (1, 2, 3);
            var s = go.AddComponent<Scale>();
            s.scale = 0.5f;
            return (p, s);
        });
        // The window still has its landscape size here, so the values given to the components must
        // not show yet: the piece stays at zero with scale one.
        rig.app.RunFrames(1);
        Assert.Equal(Vector3.Zero, position.transform.localPosition);
        Assert.Equal(Vector3.One, scale.transform.localScale);
        rig.Window(540, 960);
        Assert.Equal(new Vector3(1, 2, 3), position.transform.localPosition);
        // The single scale value goes to x and y only; z keeps 1, so 0.5 gives (0.5, 0.5, 1).
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), scale.transform.localScale);
        // Sets the size directly because Window would run three frames and hide a return that came
        // later than the first one.
        rig.app.headless.window.width = 1280;
        rig.app.headless.window.height = 720;
        rig.app.RunFrames(1);
        Assert.Equal(Vector3.Zero, position.transform.localPosition);
        Assert.Equal(Vector3.One, scale.transform.localScale);
    }

    [Fact]
    public void A_component_with_IO_off_keeps_the_authored_state_in_both_orientations()
    {
        using var rig = new Rig();
        var position = rig.app.host.Build(() =>
        {
            var p = new GameObject("Piece").AddComponent<Position>();
            (p.x, p.y) = (4, 4);
            p.IO = false;
            return p;
        });
        // Ends on 540 × 960 on purpose: the window is still upright when IO is switched on below,
        // so one frame must be enough to apply (4, 4, 0) without another turn.
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (540, 960) })
        {
            rig.Window(w, h);
            Assert.Equal(Vector3.Zero, position.transform.localPosition);
        }
        rig.app.Do(() => position.IO = true);
        rig.app.RunFrames(1);
        Assert.Equal(new Vector3(4, 4, 0), position.transform.localPosition);
    }

    [Fact]
    public void Upright_the_board_is_as_wide_as_the_screen_at_its_top_and_a_symbol_made_then_is_scaled_with_it_once()
    {
        using var rig = new Rig();
        var board = rig.app.host.Build(() => NorthwoodsBoardParts.Build(rig.app.host, null, Array.Empty<string>()));
        // The frame gets a picture of known size, 990 × 638 pixels, because the mask and the width
        // checks below are measured from the frame's bounds.
        rig.app.Do(() => board.frame.sprite = Sprite.Whole("frame", rig.app.host.textures.FromPixels(990, 638, default)));
        rig.app.RunFrames(2);
        Assert.Equal(Vector3.One, board.root.transform.localScale);
        Assert.Equal(Vector3.Zero, board.root.transform.localPosition);
        var mask = board.frame.GetComponent<SpriteMask>()!;
        Assert.True(mask.enabled);
        // The mask's sorting range is one step wide, from just below the symbols' order up to that
        // order.
        Assert.Equal((NorthwoodsBoardParts.SymbolOrder, NorthwoodsBoardParts.SymbolOrder - 1), (mask.frontSortingOrder, mask.backSortingOrder));
        Assert.Equal(board.frame.localBounds, mask.localRect);

        rig.Window(540, 960);
        // Reads the view only after the resize, since its width changes with the window's shape.
        // The frame must span that width and touch its top edge, to three decimals.
        var view = rig.app.Do(() => rig.camera.viewRect);
        var frame = rig.app.Do(() => board.frame.bounds);
        Assert.Equal(view.width, frame.size.X, 3);
        Assert.Equal(view.yMax, frame.max.Y, 3);
        var portraitScale = rig.app.Do(() => board.root.GetComponent<OrientationControls.Scale>()!.scale);
        Assert.Equal(view.width / NorthwoodsBoardParts.BoardSize.X, portraitScale, 3);

        // The symbol is created while the board is already scaled for portrait, the case in which
        // its size could be scaled twice.
        rig.app.Do(() => { board.symbols.SetNewSymbols(new[] { "p3" }); });
        var symbol = rig.app.Do(() => board.symbols.displayedSymbolsList[0])!;
        Assert.Same(board.root.transform, symbol.transform.parent);
        // lossyScale includes the parent's scale. A symbol that also applied the portrait scale
        // itself would show the square of it: with 0.5, the result would be 0.25 instead of 0.5.
        Assert.Equal(portraitScale, rig.app.Do(() => symbol.transform.lossyScale.X), 3);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, symbol.GetComponentInChildren<SpriteRenderer>()!.maskInteraction);

        // Turning back must undo both the scale and the shift that brought the frame to the top of
        // the view.
        rig.Window(1280, 720);
        Assert.Equal(Vector3.One, board.root.transform.localScale);
        Assert.Equal(Vector3.Zero, board.root.transform.localPosition);
    }

    [Fact]
    public void The_UI_switch_shows_the_canvas_of_the_orientation_and_hides_both_with_IO_off()
    {
        using var rig = new Rig();
        var (ui, portrait, landscape) = rig.app.host.Build(() =>
        {
            var p = UI.Canvas("Portrait").gameObject.AddComponent<OrientationControls.Orientation.Portrait>();
            var l = UI.Canvas("Landscape").gameObject.AddComponent<OrientationControls.Orientation.Landscape>();
            // The landscape component is handed its canvas here, and it is this canvas whose
            // render mode is checked below.
            l.canvas = l.GetComponent<Canvas>();
            var u = new GameObject("Switch").AddComponent<OrientationControls.UI>();
            (u.portrait, u.landscape) = (p, l);
            return (u, p.gameObject, l.gameObject);
        });
        rig.app.RunFrames(2);
        Assert.Equal((false, true), (portrait.activeSelf, landscape.activeSelf));
        Assert.Equal(RenderMode.ScreenSpaceCamera, landscape.GetComponent<Canvas>()!.renderMode);
        rig.Window(540, 960);
        Assert.Equal((true, false), (portrait.activeSelf, landscape.activeSelf));
        // The window is still upright, so the portrait canvas would stay visible if IO had no
        // effect.
        rig.app.Do(() => ui.IO = false);
        rig.app.RunFrames(1);
        Assert.Equal((false, false), (portrait.activeSelf, landscape.activeSelf));
    }

    [Fact]
    public void Picture_letters_are_rebuilt_only_when_the_text_changes_and_an_empty_text_empties_the_label()
    {
        using var rig = new Rig();
        var tool = rig.app.host.Build(() =>
        {
            var go = UI.Label(UI.Canvas().transform, "authored", name: "Title");
            return go.gameObject.AddComponent<TextPreviewTool>();
        });
        rig.app.RunFrames(1);
        // No text has been set on the tool yet, so one frame is enough to replace the authored
        // caption with nothing.
        Assert.Equal("", tool.label!.text);
        rig.app.Do(() => tool.text = "HR 9");
        rig.app.RunFrames(2);
        // Letters and digits each become a sprite tag named after the character, while the space
        // passes through as it is.
        Assert.Equal("<sprite name=\"H\"><sprite name=\"R\"> <sprite name=\"9\">", tool.label.text);
        Assert.Single(rig.app.Lines("UPDATING TEXT:  HR 9"));
        // Plants a marker straight in the label. Assigning an equal text to the tool must not
        // trigger a rebuild, which would overwrite the marker with sprite tags.
        rig.app.Do(() => tool.label.text = "kept");
        rig.app.Do(() => tool.text = "HR 9");
        rig.app.RunFrames(2);
        Assert.Equal("kept", tool.label.text);
    }

    [Fact]
    public void A_trace_moves_place_to_place_at_its_speed_and_is_removed_two_seconds_after_the_last()
    {
        using var rig = new Rig();
        // The trace starts at the origin and has two legs of 3 units each: right to A, then up to
        // B.
        var trace = rig.app.host.Build(() =>
        {
            var t = new GameObject("Trace").AddComponent<TraceFollow>();
            var a = new GameObject("A").transform;
            a.position = new Vector3(3, 0, 0);
            var b = new GameObject("B").transform;
            b.position = new Vector3(3, 3, 0);
            t.positions = new List<Transform> { a, b };
            return t;
        });
        rig.app.RunFor(0.5);
        // 1.5 units in half a second means 3 units a second, so each leg takes about one second.
        Assert.Equal(1.5f, trace.transform.position.X, 1);
        rig.app.RunFor(1.05);
        // At 1.55 seconds the trace has passed A and is on its way to B, so index names the place
        // it is heading for. Once B is reached, index equals the number of places, 2.
        Assert.Equal(1, trace.index);
        rig.app.RunFor(1.1);
        // It stops within a tenth of the last place.
        Assert.InRange(Vector3.Distance(new Vector3(3, 3, 0), trace.transform.position), 0, TraceFollow.Reached);
        Assert.Equal(2, trace.index);
        var stopped = trace.transform.position;
        rig.app.RunFor(0.5);
        Assert.Equal(stopped, trace.transform.position);
        // B was reached shortly before two seconds. The checks at 3.75 and 4.05 seconds therefore
        // lie on either side of the two-second wait before removal.
        rig.app.RunFor(0.6);
        Assert.False(trace.gameObject.destroyed);
        rig.app.RunFor(0.3);
        Assert.True(trace.gameObject.destroyed);
    }

    [Fact]
    public void The_wait_icon_turns_while_enabled_and_stands_upright_when_disabled()
    {
        using var rig = new Rig();
        var icon = rig.app.host.Build(() =>
        {
            var image = UI.Image(UI.Canvas().transform, "Wait");
            return image.gameObject.AddComponent<RotateWaitIcon>();
        });
        rig.app.RunFrames(3);
        // The angle grows by one Step per frame, so it depends on the number of frames run and not
        // on the time passed.
        Assert.Equal(3 * RotateWaitIcon.Step, icon.transform.localRotationZ, 3);
        // Disabling alone must reset the angle; the test runs no frames before it checks.
        rig.app.Do(() => icon.enabled = false);
        Assert.Equal(0, icon.transform.localRotationZ, 3);
    }

    /// <summary>
    /// In the first row both flags are set and landscape wins. The last row sets neither, so the
    /// window keeps 540 × 960 until SetRotation turns it.
    /// </summary>
    [Theory]
    // forceLandscape, forcePortrait, then SetRotation's isLandscape → the window after its scene started (from 540 × 960)
    [InlineData(true, true, true, 960, 540)]
    [InlineData(false, true, false, 540, 960)]
    [InlineData(false, false, true, 540, 960)]
    public void A_scene_can_fix_the_screen_to_landscape_or_portrait_or_let_it_turn(bool forceLandscape, bool forcePortrait, bool rotationLandscape, int width, int height)
    {
        using var rig = new Rig();
        rig.Window(540, 960);
        rig.app.host.Build(() =>
        {
            var allowed = new GameObject("Orientations").AddComponent<AllowedOrientations>();
            (allowed.forceLandscape, allowed.forcePortrait) = (forceLandscape, forcePortrait);
            return allowed;
        });
        rig.app.RunFrames(2);
        // Forcing an orientation resizes the window itself by swapping its sides: 540 × 960
        // becomes 960 × 540.
        Assert.Equal((width, height), (rig.app.headless.window.width, rig.app.headless.window.height));

        // The flag is set within Build, before the component's first frame. In the last row this
        // turns an upright window to landscape; in the other two the window already has the
        // requested shape.
        rig.app.host.Build(() => new GameObject("Rotation").AddComponent<SetRotation>().isLandscape = rotationLandscape);
        rig.app.RunFrames(2);
        Assert.Equal(rotationLandscape, rig.app.headless.window.width > rig.app.headless.window.height);
    }
}
