/*
 * Checks the avatar picker of the lobby: loading the catalogue, laying out and downloading the
 * pictures, choosing, confirming and closing. Each test routes a catalogue reply before calling
 * Load, because the lobby asks for the catalogue while loading, then works the picker through
 * button clicks. A choice lives in the picker's selectedAvatar until it is confirmed, and only
 * then reaches the session and the lobby.
 */
using Velto.App.Lobby;
using Velto.Engine;

namespace Velto.App.Tests.Lobby;

public class AvatarListTests
{
    private const string Catalogue = LobbyRig.Avatars + AvatarList.CataloguePath;

    /// <summary>
    /// Every fourth name is an animal and the rest are avatars, so a list of four or more covers
    /// both picture types, .png and .jpg.
    /// </summary>
    private static string Names(int count) =>
        "{\"names\":[" + string.Join(",", Enumerable.Range(1, count).Select(i => i % 4 == 0 ? $"\"animal{i}\"" : $"\"avatar{i}\"")) + "]}";

    private static AvatarList Picker(LobbyRig r) => r.app.Do(() => r.app.host.FindObjectOfType<AvatarList>()!);

    [Fact]
    public void Twelve_avatars_fill_three_rows_of_five_five_and_two_and_their_pictures_come_a_few_at_a_time_when_the_picker_opens()
    {
        using var r = new LobbyRig();
        r.app.http.Route(Catalogue, Names(12));
        // The delay keeps downloads pending for several frames, so the test can count how many run
        // at the same time.
        r.app.http.latency = 0.2;
        r.Load();
        r.app.RunFrames(30);
        var picker = Picker(r);
        // Counts active cells only, so unused ones in the last row do not matter.
        var rows = r.app.Do(() => picker.avatarListContent!.children.Select(c => c.gameObject.GetComponent<AvatarListRow>()!.avatars.Count(a => a.gameObject.activeSelf)).ToArray());
        Assert.Equal(new[] { 5, 5, 2 }, rows);
        Assert.Equal(new[] { "avatar1", "avatar2", "avatar3", "animal4", "avatar5" }, picker.items.Take(5).Select(i => i.avatarName));
        // The catalogue has been read, but no picture may be fetched while the picker is closed.
        Assert.DoesNotContain(r.app.http.requests, q => q.url.Contains("/avatars/default/avatar1.jpg"));

        r.Click("ChangeAvatarButton");
        r.app.RunFrames(2);
        Assert.True(r.Shown("AvatarPicker"));
        Assert.InRange(r.app.http.pending.Count(p => p.url.StartsWith(LobbyRig.Avatars + "/avatars/default/", StringComparison.Ordinal)), 1, AvatarList.ParallelDownloads);
        r.app.RunFor(2);
        Assert.All(picker.items, i => Assert.True(i.avatarImage!.enabled));
        // Leaves out the catalogue and fox.png, which is the player's present avatar and not part
        // of this list. The 9 is the length of "/avatars/", so what remains is a path such as
        // "default/avatar1.jpg".
        var asked = r.app.http.requests.Where(q => q.url.StartsWith(LobbyRig.Avatars + "/avatars/default/", StringComparison.Ordinal) && q.url != Catalogue && !q.url.EndsWith("fox.png", StringComparison.Ordinal)).Select(q => q.url[(LobbyRig.Avatars.Length + 9)..]).ToList();
        Assert.Equal(12, asked.Count);
        Assert.Contains("default/avatar1.jpg", asked);
        Assert.Contains("default/animal4.png", asked);
    }

    [Fact]
    public void Confirming_without_a_choice_reports_failure_with_the_default_avatar_and_changes_nothing()
    {
        using var r = new LobbyRig();
        r.app.http.Route(Catalogue, Names(3));
        r.Load();
        r.app.RunFrames(10);
        var heard = new List<(bool, string)>();
        r.app.Do(() =>
        {
            AvatarList.OnAfterConfirmAvatar += (ok, path) => heard.Add((ok, path));
            // Differs from the session's avatar, default/fox.png, so the test can tell the
            // reported path from the one the player keeps.
            Picker(r).defaultAvatar = "default/avatar1.jpg";
        });
        r.Click("ChangeAvatarButton");
        r.Click("ConfirmButton");
        // The event is raised even without a choice; its flag is what tells listeners that nothing
        // was chosen.
        Assert.Equal(new[] { (false, "default/avatar1.jpg") }, heard);
        Assert.False(r.Shown("AvatarPicker"));
        Assert.Equal("default/fox.png", r.session.avatar);
    }

    [Fact]
    public void A_confirmed_avatar_becomes_the_players_the_card_shows_it_and_the_realtime_account_is_told()
    {
        using var r = new LobbyRig();
        r.app.http.Route(Catalogue, Names(5));
        r.Load();
        r.app.RunFrames(10);
        r.Click("ChangeAvatarButton");
        r.app.RunFrames(3);
        var picker = Picker(r);
        // Index 2 is the third name, "avatar3". Its frame must light up while its neighbour's
        // stays off.
        r.app.Do(() => picker.items[2].selectButton!.onClick.Invoke());
        Assert.Equal("avatar3", picker.selectedAvatar);
        Assert.True(picker.displayAvatar!.enabled);
        Assert.True(picker.items[2].selectedFrame!.enabled);
        Assert.False(picker.items[1].selectedFrame!.enabled);

        r.Click("ConfirmButton");
        r.app.RunFrames(3);
        Assert.False(r.Shown("AvatarPicker"));
        Assert.Equal(("default/avatar3.jpg", "default/avatar3.jpg"), (r.session.avatar, r.lobby.avatarPath));
        Assert.Equal(2, r.app.http.requests.Count(q => q.url == LobbyRig.Avatars + "/avatars/default/avatar3.jpg"));
        // No realtime account is logged in here, so this log line is the evidence that the update
        // was attempted.
        Assert.Single(r.app.Lines("UpdateAvatar :: not logged in"));

        // Opening again starts without a choice; closing keeps the avatar.
        r.Click("ChangeAvatarButton");
        // The earlier choice is cleared on opening, although the session still holds the confirmed
        // avatar.
        Assert.Equal("", picker.selectedAvatar);
        r.Click("CloseButton");
        Assert.Equal("default/avatar3.jpg", r.session.avatar);
    }

    [Fact]
    public void A_catalogue_the_cache_cannot_give_says_so_and_is_asked_for_again_when_the_picker_opens()
    {
        using var r = new LobbyRig();
        r.app.http.Route(Catalogue, FakeReply.Status(503));
        r.Load();
        r.app.RunFrames(10);
        r.Click("ChangeAvatarButton");
        r.app.RunFrames(2);
        Assert.Equal(AvatarList.UnavailableText, r.Find<Label>("Status").text);
        Assert.Empty(Picker(r).items);

        r.Click("CloseButton");
        // Replaced while the picker is closed, so the next opening is what has to ask again.
        r.app.http.Route(Catalogue, Names(2));
        r.Click("ChangeAvatarButton");
        r.app.RunFrames(4);
        Assert.Equal(2, Picker(r).items.Count);
        Assert.Equal(AvatarList.ChooseText, r.Find<Label>("Status").text);
        // One request at load and one at each of the two openings.
        Assert.Equal(3, r.app.http.requests.Count(q => q.url == Catalogue));
    }

    /// <summary>
    /// "myavatarpic" shows that "avatar" may stand anywhere in the name, not only at its start.
    /// </summary>
    [Theory]
    [InlineData("avatar7", "default/avatar7.jpg")]
    [InlineData("fox", "default/fox.png")]
    [InlineData("myavatarpic", "default/myavatarpic.jpg")]
    public void The_avatar_path_is_a_jpeg_for_names_with_avatar_in_them_else_a_png(string name, string path) =>
        Assert.Equal(path, AvatarList.GetAvatarPath(name));
}
