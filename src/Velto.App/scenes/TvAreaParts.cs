using System.Numerics;
using Velto.App.Art;
using Velto.App.Media;
using Velto.Engine;
using VeltoTV;
using GameVolume = Velto.App.Media.Volume;
using StreamVolume = VeltoTV.Volume;

namespace Velto.App.Scenes;

/// <summary>
/// The TV area a scene adds with one call: the stream's picture (or the slideshow's, or the
/// channel's standby card) in a rounded frame, with the stream's volume button and the game
/// sound's volume button on it, and the video call's camera button riding on it. The scene's
/// layout places and sizes the returned area (16:9);
/// the same display serves both orientations.
/// </summary>
public static class TvAreaParts
{
    public const string ObjectName = "VeltoTV";
    public const float ButtonSize = 44f;

    public static TvArea Add(Transform parent)
    {
        var host = EngineHost.current;
        VeltoArt.Load(host, VeltoArt.MediaAtlas);
        // Every screen with the venue's TV can take the host's video call.
        VideoCallParts.Ensure(host);
        var sprites = SpriteLibrary.Of(host);

        var frame = UI.Panel(parent, ObjectName, Palette.Panel, 12f);
        frame.shadowColor = Palette.Shadow;
        var area = frame.gameObject.AddComponent<TvArea>();

        var screen = UI.RawImage(frame.transform, "Display");
        screen.color = Color.White;
        screen.Rect().Stretch(4, 4, 4, 4);
        var player = UI.Create("MediaPlayer", frame.transform).AddComponent<StreamPlayer>();
        var display = screen.gameObject.AddComponent<StreamDisplay>();
        display.image = screen;
        display.player = player;
        display.standby = sprites.Get(MediaArt.Standby);

        var config = UI.Create("VeltoTVConfig", frame.transform).AddComponent<VeltoTVConfig>();
        config.Source = player;
        config.portraitDisplay = display;
        config.landscapeDisplay = display;

        var streamVolume = VolumeButton<StreamVolume>(frame.transform, "VeltoTVVolume", 0, MediaArt.StreamVolume);
        var gameVolume = VolumeButton<GameVolume>(frame.transform, "GameVolume", 1, MediaArt.GameVolume);

        var slideshow = UI.Create("Slideshow", frame.transform).AddComponent<Slideshow>();
        slideshow.display = display;
        slideshow.landscapeDisplay = display;

        area.player = player;
        area.display = display;
        area.config = config;
        area.slideshow = slideshow;
        area.streamVolume = streamVolume;
        area.gameVolume = gameVolume;
        return area;
    }

    /// <summary>
    /// A game scene's TV area: <see cref="Add"/> with the stream's orientation control and its
    /// <see cref="GameTvDock"/>, which places it in the lower left corner in landscape and, in
    /// portrait, under the game's controls with the chat below. Added before the panels that open
    /// over the game (the bingo board, the winners), so they cover it. The scene gives the dock its
    /// <see cref="ChatDock"/> and its layout sets the dock's <c>portraitTop</c>; the dock then sets
    /// the chat's.
    /// </summary>
    public static GameTvDock AddToGame(Canvas canvas)
    {
        var area = Add(canvas.transform);
        var stream = area.gameObject.AddComponent<OrientationControls.Stream>();
        stream.Source = area.player;
        var dock = area.gameObject.AddComponent<GameTvDock>();
        dock.area = area;
        dock.stream = stream;
        dock.canvas = canvas;
        return dock;
    }

    private static T VolumeButton<T>(Transform parent, string name, int slot, Func<int, string> picture) where T : VolumeButton, new()
    {
        var go = UI.Create(name, parent);
        // Bottom right of the picture, the stream's button outermost.
        go.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10 - slot * (ButtonSize + 8), 10), new Vector2(ButtonSize, ButtonSize));
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var volume = go.AddComponent<T>();
        var sprites = SpriteLibrary.Of(go.host);
        volume.Target = image;
        volume.High = sprites.Get(picture(0));
        volume.Medium = sprites.Get(picture(1));
        volume.Low = sprites.Get(picture(2));
        volume.Off = sprites.Get(picture(3));
        image.sprite = volume.High;
        if (image.sprite is null) image.color = Palette.PanelRaised;
        button.onClick.AddListener(volume.VolumeUp);
        return volume;
    }
}
