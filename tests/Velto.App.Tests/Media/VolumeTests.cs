/*
 * Covers the two volume buttons, one for the game sound and one for the stream, which share the
 * VolumeButton levels and differ in what they control and in the preference they store. Button
 * builds either kind with its four icons. Tests then run a frame so that the stored level is read,
 * press with VolumeUp, and compare level, volume, icon and preference.
 */
using Velto.App.Media;
using Velto.App.Tests.Core;
using Velto.Engine;
using GameVolume = Velto.App.Media.Volume;
using StreamVolume = VeltoTV.Volume;

namespace Velto.App.Tests.Media;

public class VolumeTests
{
    /// <summary>
    /// One texture holds the four 64 by 64 icons stacked from top to bottom, so the sprites differ
    /// only in name and vertical offset.
    /// </summary>
    private static readonly Texture Icons = new(1, 64, 256);

    private static T Button<T>(TestApp app) where T : VolumeButton, new() => app.host.Build(() =>
    {
        var go = new GameObject(typeof(T).Name);
        var image = go.AddComponent<Image>();
        var v = go.AddComponent<T>();
        v.Target = image;
        v.High = new Sprite("high", Icons, new Rect(0, 0, 64, 64), default);
        v.Medium = new Sprite("medium", Icons, new Rect(0, 64, 64, 64), default);
        v.Low = new Sprite("low", Icons, new Rect(0, 128, 64, 64), default);
        v.Off = new Sprite("off", Icons, new Rect(0, 192, 64, 64), default);
        return v;
    });

    [Fact]
    public void A_first_run_starts_high_and_four_presses_go_off_low_medium_and_back_to_high_each_kept()
    {
        using var app = new TestApp();
        var player = app.Add<ScriptedStreamPlayer>("MediaPlayer");
        var volume = Button<StreamVolume>(app);
        app.RunFrames(1);
        Assert.Equal(VolumeButton.Level.High, volume.currentLevel);
        Assert.Equal(1f, player.volume);
        Assert.Equal("high", volume.Target!.sprite!.name);

        var seen = new List<(VolumeButton.Level, float, string, string)>();
        // Press and reading share one Do call, so level, player, icon and stored text must all
        // have changed by the time VolumeUp returns, with no frame in between.
        for (var i = 0; i < 4; i++)
            app.Do(() =>
            {
                volume.VolumeUp();
                seen.Add((volume.currentLevel, player.volume, volume.Target.sprite!.name, PlayerPrefs.GetString("VeltoTVVolumeLevel")));
            });
        Assert.Equal(new[]
        {
            (VolumeButton.Level.Off, 0f, "off", "Off"),
            (VolumeButton.Level.Low, 0.33f, "low", "Low"),
            (VolumeButton.Level.Medium, 0.66f, "medium", "Medium"),
            (VolumeButton.Level.High, 1f, "high", "High"),
        }, seen);
    }

    [Fact]
    public void The_game_sound_level_survives_a_new_run_and_sets_the_master_volume()
    {
        // Both apps share this store, which is the only thing that carries the level from the
        // first run to the second.
        var files = new MemoryFileStore();
        using (var first = new TestApp(s => s.files = files))
        {
            var volume = Button<GameVolume>(first);
            first.RunFrames(1);
            // Two presses lead from High over Off to Low, which is 0.33. Save must come before the
            // app is disposed, so that the second run finds the level in the store.
            first.Do(() => volume.VolumeUp());
            first.Do(() => volume.VolumeUp());
            Assert.Equal(0.33f, first.Do(() => AudioListener.volume), 3);
            first.Do(PlayerPrefs.Save);
        }

        using var second = new TestApp(s => s.files = files);
        var again = Button<GameVolume>(second);
        second.RunFrames(1);
        Assert.Equal(VolumeButton.Level.Low, again.currentLevel);
        Assert.Equal(0.33f, second.Do(() => AudioListener.volume), 3);
    }

    [Theory]
    [InlineData("Medium", VolumeButton.Level.Medium)]
    [InlineData("high", VolumeButton.Level.Off)]
    [InlineData("loud", VolumeButton.Level.Off)]
    [InlineData("", VolumeButton.Level.Off)]
    public void A_stored_text_that_is_not_one_of_the_four_names_reads_as_off(string stored, VolumeButton.Level level)
    {
        using var app = new TestApp();
        // The text is stored before the button exists, because the level is read when the button
        // starts. "high" gives Off, which shows that case matters.
        app.Do(() => PlayerPrefs.SetString("GameVolumeLevel", stored));
        var volume = Button<GameVolume>(app);
        app.RunFrames(1);
        Assert.Equal(level, volume.currentLevel);
    }

    [Fact]
    public void The_stream_volume_finds_a_player_that_comes_later_and_gives_it_the_stored_level()
    {
        using var app = new TestApp();
        app.Do(() => PlayerPrefs.SetString("VeltoTVVolumeLevel", "Medium"));
        var volume = Button<StreamVolume>(app);
        // With no player in the scene the button has to keep running and looking; one frame after
        // the player appears it has both the reference and the stored 0.66.
        app.RunFrames(3);
        Assert.Null(volume.Controls);

        var player = app.Add<ScriptedStreamPlayer>("MediaPlayer");
        app.RunFrames(1);
        Assert.Same(player, volume.Controls);
        Assert.Equal(0.66f, player.volume);
    }
}
