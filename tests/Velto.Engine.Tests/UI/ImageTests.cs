/*
 * Checks which draw commands images produce: the screen rectangle, the part of the texture shown,
 * colour and rotation. Each step changes properties inside t.Do and reads the new commands with
 * t.Draw. Within a test the changes add up, so a step starts from what the earlier ones left set.
 * The later tests cover alpha and visibility inherited from a CanvasGroup or Canvas above, and a
 * fade run over simulated time.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

public class ImageTests
{
    /// <summary>
    /// The size is what the expected source rectangles are worked out from; 256 pixels is the full
    /// uv range of 0 to 1.
    /// </summary>
    private static readonly Texture Atlas = new(1, 256, 256);

    /// <summary>A 200×100 image at the screen's centre (1280×720, scale 1): screen rect (540,310)-(740,410).</summary>
    private static Image At(UiTestHost t, Sprite? sprite) => t.Do(() =>
    {
        var img = UI.Image(t.root, "Img", sprite, new Vector2(200, 100));
        return img;
    });

    [Fact]
    public void Panels_sprites_fills_and_slices_become_the_right_commands()
    {
        using var t = new UiTestHost();
        var img = At(t, null);
        t.Do(() => { img.color = Color.Red; img.cornerRadius = 10; img.borderWidth = 2; img.borderColor = Color.White; });
        // Without a sprite the image is drawn as a plain rectangle that carries the corner and
        // border settings itself.
        var rect = Assert.Single(t.Draw(DrawKind.Rect));
        Assert.Equal((new Rect(540, 310, 200, 100), 10f, 2f, Color.White), (rect.dest, rect.radius, rect.borderWidth, rect.borderColor));

        var sprite = new Sprite("s", Atlas, new Rect(0, 0, 64, 32), new Vector2(0.5f));
        // A quarter is cut from both sides alike: 200 becomes 50 on screen and 64 becomes 16 in
        // the texture, so the picture is cropped and not squeezed.
        t.Do(() => { img.sprite = sprite; img.color = Color.White; img.type = Image.Type.Filled; img.fillAmount = 0.25f; });
        var s = Assert.Single(t.Draw(DrawKind.Sprite));
        Assert.Equal((new Rect(540, 310, 50, 100), new Rect(0, 0, 16, 32)), (s.dest, s.source));

        // Vertical filling starts at the bottom. Half of 100 is 50, so the top edge moves from 310
        // to 360, and the source starts at 16 of 32.
        t.Do(() => { img.fillMethod = Image.FillMethod.Vertical; img.fillAmount = 0.5f; });
        s = Assert.Single(t.Draw(DrawKind.Sprite));
        Assert.Equal((new Rect(540, 360, 200, 50), new Rect(0, 16, 64, 16)), (s.dest, s.source)); // the lower half of both

        t.Do(() => { sprite.border = new Vector4(8, 8, 8, 8); img.type = Image.Type.Sliced; });
        var slices = t.Draw(DrawKind.Sprite);
        // Slices come row by row from the top left, so index 4 is the middle: 200 − 16 by 100 − 16
        // gives 184×84, starting 8 pixels in.
        Assert.Equal(9, slices.Length);
        Assert.Equal(new Rect(540, 310, 8, 8), slices[0].dest); // top-left corner keeps its texel size
        Assert.Equal(new Rect(548, 318, 184, 84), slices[4].dest);

        t.Do(() => { img.type = Image.Type.Simple; img.preserveAspect = true; });
        Assert.Equal(new Rect(540, 310, 200, 100), Assert.Single(t.Draw(DrawKind.Sprite)).dest); // 2:1 already

        t.Do(() => img.transform.localRotationZ = 90);
        s = Assert.Single(t.Draw(DrawKind.Sprite));
        Assert.Equal(-90, s.rotation, 2); // counter-clockwise in the world is anticlockwise on screen
        // A rotated sprite is placed by its pivot: the origin is half of 200×100, and the
        // destination's x and y give the screen centre, not a corner.
        Assert.Equal(new Vector2(100, 50), s.origin);
        Assert.Equal(new Vector2(640, 360), new Vector2(s.dest.x, s.dest.y));
    }

    [Fact]
    public void Raw_images_show_their_uv_part_and_groups_fade_or_hide_what_is_below()
    {
        using var t = new UiTestHost();
        RawImage raw = null!;
        CanvasGroup group = null!;
        t.Do(() =>
        {
            var holder = UI.Create("Holder", t.root);
            holder.Rect().Stretch();
            group = holder.AddComponent<CanvasGroup>();
            raw = UI.RawImage(holder.transform, "Avatar", Atlas);
            raw.Rect().sizeDelta = new Vector2(100, 100);
            raw.uvRect = new Rect(0.5f, 0, 0.5f, 0.25f); // the bottom-right quarter strip
        });
        var s = Assert.Single(t.Draw(DrawKind.Sprite));
        // The uv range counts from the bottom and the source from the top: x is 0.5 × 256 = 128, y
        // is 256 − 64 = 192.
        Assert.Equal(new Rect(128, 192, 128, 64), s.source);

        t.Do(() => group.alpha = 0.5f);
        Assert.Equal(0.5f, Assert.Single(t.Draw(DrawKind.Sprite)).color.a, 3);
        t.Do(() => group.alpha = 0f);
        // At zero alpha no command is issued at all, rather than an invisible one.
        Assert.Empty(t.Draw(DrawKind.Sprite));

        t.Do(() =>
        {
            // Full alpha again, so that the disabled canvas is the only reason for the empty
            // drawing below.
            group.alpha = 1;
            raw.texture = new Texture(9, 0, 0); // an unreadable download
            var nested = raw.gameObject.transform.parent!.gameObject.AddComponent<Canvas>();
            nested.enabled = false; // a switched-off inner canvas hides its part of the tree
        });
        Assert.Empty(t.Draw());
        t.Do(() => raw.transform.parent!.gameObject.GetComponent<Canvas>()!.enabled = true);
        Assert.Equal(Color.White, Assert.Single(t.Draw(DrawKind.Rect)).color); // a blank picture, not a crash
    }

    [Fact]
    public void A_tween_fades_a_picture_of_the_interface()
    {
        using var t = new UiTestHost();
        var img = At(t, null);
        // Fades to alpha 0 over one second at an even rate.
        t.Do(() => Tweener.On(img.gameObject).FadeTo(0f, 1f, Ease.Linear));
        t.h.RunFor(0.5);
        // Half a second in, alpha should be near 0.5; the range leaves room for frame steps.
        Assert.InRange(img.color.a, 0.4f, 0.6f);
        // 1.1 seconds in total is past the end, where alpha must be exactly 0 and not just close
        // to it.
        t.h.RunFor(0.6);
        Assert.Equal(0f, img.color.a);
    }
}
