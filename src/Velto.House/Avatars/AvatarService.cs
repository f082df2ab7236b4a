using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velto.House.Catalogue;
using Velto.House.Hosting;

namespace Velto.House.Avatars;

/// <summary>
/// The avatar cache host: "/avatars/NAME.png|jpg" and "/avatars/default/NAME.png|jpg" are drawn by
/// the house once and then served from memory. The stock pictures are those of
/// <see cref="AvatarCatalogue"/>: "/scripts/get_random_avatar.php" names one of them ("avatar7.jpg"),
/// "/avatars/default/VeltoConfig.default_avatars" lists them for the tournament client and
/// "/avatars/default/catalogue.json" gives their names in order ({"names":["avatar1", …]}).
/// </summary>
public sealed partial class AvatarService : HouseService
{
    /// <summary>Most pictures kept in memory; further names are drawn on each request.</summary>
    private const int CacheLimit = 4096;

    private readonly ConcurrentDictionary<string, byte[]> _cache = new(StringComparer.Ordinal);

    public override string Name => "avatars";
    public override int DefaultPort => 7405;

    [GeneratedRegex(@"^(default/)?([A-Za-z0-9][A-Za-z0-9_\-]{0,63})\.(png|jpg|jpeg)$", RegexOptions.CultureInvariant)]
    private static partial Regex PictureName();

    /// <summary>The name and format of a picture path, or null for anything that is not one.</summary>
    internal static (string Name, bool Jpeg)? Parse(string path)
    {
        var m = PictureName().Match(path);
        if (!m.Success) return null;
        return (m.Groups[2].Value, m.Groups[3].Value != "png");
    }

    public override void Map(WebApplication app, HouseContext house)
    {
        var log = house.Logging.CreateLogger("avatars");
        app.MapGet("/scripts/get_random_avatar.php", () =>
            Results.Text(AvatarCatalogue.FileOf(AvatarCatalogue.Names[Random.Shared.Next(AvatarCatalogue.Names.Count)]), "text/plain"));
        app.MapGet("/avatars/default/VeltoConfig.default_avatars", () => Results.Json(AvatarCatalogue.DefaultAvatarsJson()));
        app.MapGet("/avatars/default/catalogue.json", () => Results.Json(AvatarCatalogue.NamesJson()));
        app.MapGet("/avatars/{**path}", (string? path) =>
        {
            var parsed = Parse(path ?? "");
            if (parsed is null)
            {
                log.LogInformation("avatars :: refused picture name {Path}", Shorten(path));
                return Results.NotFound();
            }
            var (name, jpeg) = parsed.Value;
            var key = name + (jpeg ? ".jpg" : ".png");
            if (!_cache.TryGetValue(key, out var bytes))
            {
                bytes = AvatarPainter.Render(name, jpeg);
                if (_cache.Count < CacheLimit) _cache.TryAdd(key, bytes);
            }
            return Results.Bytes(bytes, jpeg ? "image/jpeg" : "image/png");
        });
    }

    private static string Shorten(string? s) => s is null ? "" : s.Length > 80 ? s[..80] + "…" : s;
}
