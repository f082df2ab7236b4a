using Velto.App.Settings;
using Velto.Engine;
using Velto.House.Hosting;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.Desktop;

/// <summary>
/// Puts the app together on a host: the settings point at the services of the house when one
/// runs, become the settings of this app instance, and the art, sounds and scenes are
/// registered. The desktop program and the end-to-end tests compose the app with this one step.
/// </summary>
internal static class AppComposition
{
    public static void Compose(EngineHost host, VeltoSettings settings, HouseHost? house)
    {
        if (house is not null)
        {
            var addresses = house.Context.Addresses.OrderBy(a => a.Key, StringComparer.Ordinal).ToArray();
            var missing = settings.ApplyHouse(house.Context.Addresses);
            host.log.Info($"AppComposition :: the house is open: {string.Join(", ", addresses.Select(a => $"{a.Key} {a.Value}"))}");
            if (missing.Count > 0) host.log.Info($"AppComposition :: not in the house, left as set: {string.Join(", ", missing)}");
        }
        AppScenes.RegisterAll(host, settings);
    }
}
