namespace Velto.House.Catalogue;

/// <summary>
/// The venue's default avatars: the built-in pictures every device carries, named avatar1 … avatar160
/// (the app picks a random one of the first 152), each given in its three sizes as a path under "default/".
/// </summary>
public static class DefaultAvatars
{
    public const int Count = 160;

    public sealed record Avatar(string avatar_low, string avatar_med, string avatar_high);

    public static readonly IReadOnlyList<string> Names = Enumerable.Range(1, Count).Select(i => "avatar" + i).ToArray();

    public static readonly IReadOnlyList<Avatar> All = Names.Select(n => new Avatar($"default/{n}.jpg", $"default/{n}.jpg", $"default/{n}.jpg")).ToArray();

    /// <summary>The avatar list reply: { "default_avatars": [ … ] }.</summary>
    public static object Json() => new { default_avatars = All };

    /// <summary>The path of avatar number <paramref name="index"/> (wraps round the list).</summary>
    public static string PathOf(int index) => All[((index % Count) + Count) % Count].avatar_low;
}
