/*
 * Runs the baseball benchmark scene headlessly through two pitches and checks that the work being
 * timed really takes place. The first pitch must have both skeletons on the clips of the current
 * play path and both models in the draw list, and one pitch period later the count must be two
 * with no error logged.
 */
using Velto.Bench.Frames;
using Velto.Engine;

namespace Velto.Bench.Tests;

public class BaseballSceneTests
{
    // The baseball figures mean something only while pitches really play the skeletons' clips and
    // the two 3-D models are drawn through the 3-D pass.
    [Fact]
    public void The_baseball_game_pitches_with_the_skeletons_playing_and_both_models_in_the_3D_pass()
    {
        using var h = new HeadlessHost(GameScene.Services);
        var scene = BaseballScene.Build(h.host, h.RunFrames, chatLines: 200);
        h.RunFor(2.0);
        h.Do(() =>
        {
            Assert.Equal(1, scene.pitches.pitches);
            Assert.True(scene.field.isPlaying);
            var swing = scene.field.batter!.tracks.GetCurrent(1);
            Assert.NotNull(swing);
            // Entry 1 of the play path names the batter's clip and entry 0 the ball's; both play
            // on track 1.
            Assert.Equal(scene.field.currentPlayPath![1], swing.animation.name);
            Assert.Equal(scene.field.currentPlayPath[0], scene.field.ball!.tracks.GetCurrent(1)!.animation.name);
            Assert.True(scene.field.playerModel!.activeInHierarchy && scene.field.pitcherModel!.activeInHierarchy);
        });
        var meshes = 0;
        foreach (ref readonly var c in h.host.drawList.items) if (c.kind == DrawKind.Mesh) meshes++;
        // An active model could still be missing from the frame, so the draw list itself is
        // counted: at least 20 mesh items.
        Assert.True(meshes >= 2 * 10, $"{meshes} mesh parts drawn");
        h.RunFor(BaseballScene.PitchSeconds);
        Assert.Equal(2, scene.pitches.pitches);
        Assert.Empty(h.host.log.errors);
    }
}
