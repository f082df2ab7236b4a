using Velto.House.Avatars;

namespace Velto.House.Catalogue;

/// <summary>
/// The venue's stock avatars: the one catalogue behind the avatar cache's pictures, the random-avatar
/// script, the default-avatar list and the house players' pictures. Numbered faces ("avatar1" …
/// "avatar144", each its own skin, hair, background and look) with an animal head ("cat", "fox", …)
/// after every nine. The app's rule gives a picture's path under the avatar cache: "default/" + name
/// + ".jpg" when that text contains "avatar", else ".png".
/// </summary>
public static class AvatarCatalogue
{
    private const int FacesPerAnimal = 9;

    /// <summary>The animal heads the painter draws, in its order.</summary>
    public static readonly IReadOnlyList<string> Animals = AvatarPainter.KindNames.Where(k => k != "face").ToArray();

    /// <summary>Every picture name, in catalogue order: nine faces, then an animal, and again.</summary>
    public static readonly IReadOnlyList<string> Names = Enumerable.Range(0, Animals.Count)
        .SelectMany(a => Enumerable.Range(a * FacesPerAnimal + 1, FacesPerAnimal).Select(i => "avatar" + i).Append(Animals[a]))
        .ToArray();

    /// <summary>The picture's file name: "avatar7.jpg", "fox.png".</summary>
    public static string FileOf(string name) => name + (("default/" + name).Contains("avatar", StringComparison.Ordinal) ? ".jpg" : ".png");

    /// <summary>The picture's path under the avatar cache: "default/avatar7.jpg".</summary>
    public static string PathOf(string name) => "default/" + FileOf(name);

    /// <summary>The path of picture number <paramref name="index"/> (wraps round the catalogue).</summary>
    public static string PathOf(int index) => PathOf(Names[((index % Names.Count) + Names.Count) % Names.Count]);

    /// <summary>The default-avatar list: { "default_avatars": [ { "avatar_low": NAME, "avatar_med": NAME, "avatar_high": NAME } … ] }.</summary>
    public static object DefaultAvatarsJson() => new { default_avatars = Names.Select(n => new { avatar_low = n, avatar_med = n, avatar_high = n }) };

    /// <summary>The names in order for the app's avatar picker: { "names": [ … ] }.</summary>
    public static object NamesJson() => new { names = Names };
}
