using Velto.Bench.Frames;
using Velto.Engine;

namespace Velto.Bench.Tests;

public class FrameSceneTests
{
    // The benchmark is only worth its figures while the scene really draws everything and moves.
    [Fact]
    public void Scene_draws_every_sprite_and_label_and_its_list_scrolls_to_the_end_and_back()
    {
        using var h = new HeadlessHost();
        var scene = FrameScene.Build(h.host, listItems: 100);
        h.RunFrames(1);
        var list = h.host.drawList;
        int Count(DrawKind k) { var n = 0; foreach (ref readonly var c in list.items) if (c.kind == k) n++; return n; }
        Assert.Equal(FrameScene.SpriteCount, Count(DrawKind.Sprite));
        Assert.True(Count(DrawKind.Text) >= FrameScene.LabelCount, $"{Count(DrawKind.Text)} texts");
        foreach (ref readonly var c in list.items)
            if (c.kind == DrawKind.Sprite) Assert.Same(scene.atlas, c.texture);

        float Offset() => h.Do(() => scene.list.scrollRect!.content!.anchoredPosition.Y);
        var range = h.Do(() => scene.list.contentHeight - scene.list.scrollRect!.viewRect.rect.height);
        var start = Offset();
        var before = h.Do(() => GameObject.Find("Sprite 0")!.transform.position);
        var peak = 0f;
        for (var i = 0; i < 400; i++) { h.RunFrames(1); peak = MathF.Max(peak, Offset()); }
        Assert.True(start > 0 && peak >= range - 0.01f && Offset() < peak, $"offsets {start} → peak {peak} of {range} → {Offset()}");
        Assert.NotEqual(before, h.Do(() => GameObject.Find("Sprite 0")!.transform.position));
        Assert.Equal(100, scene.list.count);
        Assert.InRange(scene.list.liveItemCount, 15, 18);
    }
}
