/*
 * Checks what a win sets off: the chime level chosen for its points, the amount of sparkles and
 * the shaking of the view. Both tests build a rig that joins a camera, the board's sparkles and
 * the game's pay schedule without loading a scene. They then call the effects through the app, and
 * let time run on where a shake has to be seen to begin and to end.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games.Northwoods;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Games.Northwoods;

public class WinEffectsTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new();
        public readonly WinEffects effects;
        public readonly Camera camera;

        public Rig()
        {
            VeltoSounds.Load(app.host);
            (effects, camera) = app.host.Build(() =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                var board = NorthwoodsBoardParts.Build(app.host, null, Array.Empty<string>());
                var go = new GameObject("Effects");
                var e = go.AddComponent<WinEffects>();
                e.sparkles = board.sparkles;
                e.chimeSource = go.AddComponent<AudioSource>();
                // The camera itself is shaken, so the tests read the shake from its local
                // position, which rests at zero.
                e.shakeTarget = cam.transform;
                e.gameID = NorthwoodsCatchScene.GameID;
                e.payoutController = go.AddComponent<PayoutController>();
                // Levels are measured against this schedule: 500 points already ring at 5, and
                // 9000 stay there.
                e.payoutController.games.Add(NorthwoodsCatchScene.Schedule());
                return (e, cam);
            });
        }

        public void Dispose() => app.Dispose();
    }

    [Theory]
    // points → chime level: the smallest pay of the schedule rings lowest, its largest highest
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(50, 3)]
    [InlineData(500, 5)]
    [InlineData(9000, 5)]
    public void A_prize_rings_the_higher_the_nearer_it_comes_to_the_top_pay(int points, int level)
    {
        using var rig = new Rig();
        Assert.Equal(level, rig.app.Do(() => rig.effects.Level(points)));
    }

    [Fact]
    public void A_bigger_win_sparkles_more_and_only_a_big_one_shakes_the_view_once()
    {
        using var rig = new Rig();
        var places = new[] { new Vector3(-2, 0, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0) };
        rig.app.Do(() => rig.effects.Celebrate(10, places));
        var small = rig.app.Do(() => rig.effects.sparkles!.particleCount);
        rig.app.RunFrames(1);
        Assert.Equal(new Vector3(0, 0, 0), rig.camera.transform.localPosition);
        // Time for the first sparkles to go, as any left over would be added to the second count.
        rig.app.RunFor(2);
        rig.app.Do(() => rig.effects.Celebrate(250, places));
        var big = rig.app.Do(() => rig.effects.sparkles!.particleCount);
        Assert.True(big > 2 * small, $"{big} sparkles for a big win, {small} for a small one");
        rig.app.RunFrames(3);
        Assert.NotEqual(Vector3.Zero, rig.camera.transform.localPosition);
        // A second big win during the shake does not start another.
        rig.app.Do(() => rig.effects.Celebrate(500, places));
        rig.app.RunFor(WinEffects.ShakeSeconds + 0.1);
        // A second shake that took the displaced view for its resting place would end off zero.
        Assert.Equal(Vector3.Zero, rig.camera.transform.localPosition);
        Assert.Equal(0, rig.app.Do(() => rig.effects.Level(0)));
    }
}
