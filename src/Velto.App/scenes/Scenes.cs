using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>The one place where the app's scenes are registered with a host.</summary>
public static class Scenes
{
    public const string Login = "Login";
    public const string Lobby = "Lobby";

    /// <summary>Installs the settings and the look, rasterises the art, makes the sounds and registers every scene builder.</summary>
    public static void RegisterAll(EngineHost host, VeltoSettings settings)
    {
        settings.Install(host);
        DisplayPreferences.Apply(host);
        UITheme.Use(host, Art.Palette.Theme);
        Art.VeltoArt.Load(host);
        Art.VeltoSounds.Load(host);
        Games.StoredRound.Install(host);
        host.scenes.Register(Login, LoginScene.Build);
        // "Lobby" is the lobby the settings choose; both stay reachable under their own names.
        host.scenes.Register(Lobby, settings.Venue.Lobby == VenueSettings.VenueLobby ? VenueLobbyScene.Build : LobbyScene.Build);
        host.scenes.Register(LobbyScene.PromoName, LobbyScene.Build);
        host.scenes.Register(VenueLobbyScene.Name, VenueLobbyScene.Build);
        host.scenes.Register(TestGameScene.Name, TestGameScene.Build);
        host.scenes.Register(SportsSquaresScene.Name, SportsSquaresScene.Build);
        host.scenes.Register(FanbrookLoginScene.Name, FanbrookLoginScene.Build);
        host.scenes.Register(KickoffPicksScene.Name, KickoffPicksScene.Build);
        host.scenes.Register(NorthwoodsCatchScene.Name, NorthwoodsCatchScene.Build);
        host.scenes.Register(NorthwoodsCatchScene.LuckyLureName, NorthwoodsCatchScene.BuildLuckyLure);
        host.scenes.Register(SwingstarScene.Name, SwingstarScene.Build);
        host.scenes.Register(CoinTangoScene.Name, CoinTangoScene.Build);
        host.scenes.Register(GlimboBingoScene.Name, GlimboBingoScene.Build);
        host.scenes.Register(NeonStripScene.Name, NeonStripScene.Build);
        host.scenes.Register(PrizeVoyageScene.Name, PrizeVoyageScene.Build);
        host.scenes.Register(LongshipLootScene.Name, LongshipLootScene.Build);
        host.templates.Register(ChatPanel.Template());
    }
}
