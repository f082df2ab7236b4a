/*
 * Covers the house run on its own: how command-line arguments, settings and environment decide the
 * data folder, and whether an account survives a restart in that folder. The first two tests call
 * `StandaloneOptions` with a lookup function in place of the real environment, so they touch no
 * disk. The last one runs a league site twice on one folder, and carries the token from the first
 * run's mail into the second.
 */
using System.Text.RegularExpressions;
using Velto.House.Hosting;
using Velto.House.Tests.League;

namespace Velto.House.Tests.Hosting;

public sealed class StandaloneTests
{
    /// <summary>
    /// The rows give the precedence: arguments beat the setting, and the setting beats the XDG
    /// folder. An option directly after `--data-dir` is not taken as its folder. In rows with a
    /// problem the expected folder is not compared, as the test returns first.
    /// </summary>
    public static TheoryData<string[], string, string, string?> Folders => new()
    {
        // arguments, House:DataFolder setting, expected data folder ("" = memory only), problem
        { [], "", "/xdg/VeltoTV-House", null },
        { ["--House:AnyFreePort=true"], "", "/xdg/VeltoTV-House", null },
        { [], "/set/in/settings", "/set/in/settings", null },
        { ["--data-dir", "/mine"], "/set/in/settings", "/mine", null },
        { ["--memory-only"], "/set/in/settings", "", null },
        { ["--data-dir"], "", "", "--data-dir needs a folder" },
        { ["--data-dir", "--memory-only"], "", "", "--data-dir needs a folder" },
        { ["--memory-only", "--data-dir", "/mine"], "", "", "--memory-only and --data-dir exclude each other" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_house_on_its_own_keeps_its_data_in_a_folder_of_its_own_unless_told_otherwise(string[] args, string configured, string folder, string? problem)
    {
        var parsed = StandaloneOptions.Parse(args);
        Assert.Equal(problem, parsed.Problem);
        if (problem is not null) return;
        // The lookup answers each other name with `/home/me`, so a result under `/xdg` shows that
        // `XDG_DATA_HOME` was preferred.
        Assert.Equal(folder, parsed.DataFolder(configured, name => name == "XDG_DATA_HOME" ? "/xdg" : "/home/me"));
        // The two folder switches are consumed by the parser and must not be passed on among the
        // remaining settings.
        Assert.DoesNotContain(parsed.Settings, a => a is "--data-dir" or "--memory-only");
    }

    [Fact]
    public void Without_an_absolute_XDG_data_home_the_folder_is_under_the_home_folder()
    {
        Assert.Equal("/home/me/.local/share/VeltoTV-House",
            StandaloneOptions.DefaultDataFolder(name => name == "XDG_DATA_HOME" ? "relative/path" : "/home/me"));
    }

    [Fact]
    public async Task A_player_registered_on_the_house_on_its_own_reads_the_mail_and_logs_in_after_a_restart()
    {
        var xdg = Directory.CreateTempSubdirectory("standalone-");
        try
        {
            var folder = StandaloneOptions.Parse([]).DataFolder("", name => name == "XDG_DATA_HOME" ? xdg.FullName : null);
            // The block disposes the first site before the mail is read and the second site opens
            // the same folder.
            await using (var site = await LeagueSite.StartAsync(folder))
            {
                using var device = site.NewDevice();
                var form = LeagueRegistrationTests.GoodForm("kept@example.com", "Keeper");
                Assert.True((await device.PostForm("/Accounts/UserRegistration/SendRegistration", form.Select(f => (f.Key, f.Value)).ToArray())).GetProperty("Status").GetBoolean());
            }

            // The operator finds the invitation as a text file in the data folder's mail/.
            var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(folder, "mail"))));
            Assert.Contains("To: kept@example.com", mail);
            // The link was written by the first site, so only its token is used; the form is
            // posted to the restarted site through that site's own device.
            var link = new Uri(Regex.Match(mail, @"http://\S+").Value);

            await using (var again = await LeagueSite.StartAsync(folder))
            {
                using var device = again.NewDevice();
                var token = System.Web.HttpUtility.ParseQueryString(link.Query)["token"]!;
                var set = await device.Http.PostAsync("/Accounts/ResetPassword/Complete", new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["Token"] = token, ["Password"] = "kept over a restart", ["Confirm"] = "kept over a restart",
                }));
                Assert.Contains("Your password has been set", await set.Content.ReadAsStringAsync());
                Assert.True((await device.Login("kept@example.com", "kept over a restart")).GetProperty("Status").GetBoolean());
            }
        }
        finally
        {
            // Releases the pooled connections to the databases in the folder, which could
            // otherwise block its deletion.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            xdg.Delete(recursive: true);
        }
    }
}
