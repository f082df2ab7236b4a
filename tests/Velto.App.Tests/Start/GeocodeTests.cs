/*
 * Tests how Geocode turns a geocoder reply into a verdict, how it builds and logs the request
 * address, and when it sends a request at all. Two flags carry the result: locationFound says that
 * the question is settled, validLocation whether the place is allowed. The reply cases feed
 * ProcessLocation directly; the others go through the coroutines or VerifyLocation and need frames
 * to run.
 */
using Velto.App.Start;

namespace Velto.App.Tests.Start;

public class GeocodeTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point, since a comma would break the JSON on some
    /// systems.
    /// </summary>
    private static string Results(params (string state, double accuracy)[] results) =>
        "{\"results\":[" + string.Join(",", results.Select(r =>
            "{\"address_components\":{\"state\":\"" + r.state + "\"},\"accuracy\":" + r.accuracy.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}")) + "]}";

    /// <summary>
    /// Each case is a description, a reply and the expected verdict for the state "MI". The entry
    /// with the highest accuracy is chosen, the first one on a tie, and it must name exactly this
    /// state with an accuracy of at least 0.8. OH and MI both at 0.9 thus fail, because OH comes
    /// first. Replies that can't be read give false instead of throwing.
    /// </summary>
    public static TheoryData<string, string, bool> replies => new()
    {
        { "equal accuracy: the first wins", Results(("OH", 0.9), ("MI", 0.9)), false },
        { "the more accurate wins", Results(("OH", 0.5), ("MI", 0.9)), true },
        { "exactly the minimum", Results(("MI", 0.8)), true },
        { "just below", Results(("MI", 0.79)), false },
        { "case matters", Results(("mi", 1)), false },
        { "accuracy 0 is never chosen", Results(("MI", 0)), false },
        { "no results", "{\"results\":[]}", false },
        { "no results key", "{\"error\":\"Invalid API key\"}", false },
        { "empty", "", false },
        { "html", "<html><body>Too many requests</body></html>", false },
        { "truncated", "{\"results\":[{\"address_components\":{\"state\":\"MI\"},\"accu", false },
        { "results not a list", "{\"results\":\"MI\"}", false },
        { "accuracy as words", "{\"results\":[{\"address_components\":{\"state\":\"MI\"},\"accuracy\":\"high\"}]}", false },
        { "huge accuracy", "{\"results\":[{\"address_components\":{\"state\":\"MI\"},\"accuracy\":1e999}]}", false },
        { "null entries", "{\"results\":[null,{\"address_components\":null,\"accuracy\":0.95}]}", false },
        { "extra fields", "{\"results\":[{\"address_components\":{\"state\":\"MI\",\"x\":[1]},\"accuracy\":0.95,\"new\":{}}]}", true },
    };

    [Theory]
    [MemberData(nameof(replies))]
    public void The_most_accurate_answer_decides(string what, string reply, bool valid)
    {
        // Leaves the start scene out, so that only the Geocode added here is at work.
        using var s = new StartScene(build: false);
        var g = s.app.Add<Geocode>("Location", x => x.validLocationState = "MI");
        s.app.Do(() =>
        {
            g.geoRawResult = reply;
            g.ProcessLocation();
        });
        Assert.True(valid == g.validLocation, what);
    }

    [Fact]
    public void The_request_address_has_plain_coordinates_and_the_key_stays_out_of_the_log()
    {
        using var s = new StartScene();
        var url = s.app.Do(() => s.geocode.CreateReverseURL(Geocode.Text(42.3314), Geocode.Text(-83.0458)));
        Assert.Equal(StartScene.Geo + "reverse/?q=42.3314,-83.0458&api_key=" + StartScene.Key, url);
        // Small values are written out without an exponent and rounded to 15 significant digits,
        // so ...012345678 ends in ...012346.
        Assert.Equal("-0.000123456789012346", Geocode.Text(-0.000123456789012345678));

        s.app.Do(() => s.geocode.StartRoutine(s.geocode.RequestAddress(url)));
        s.app.RunFrames(3);
        Assert.True(s.geocode.locationFound);
        Assert.Single(s.app.Lines("RequestAddress :: " + StartScene.Geo + "reverse/?q=42.3314,-83.0458"));
        // The request is logged up to the coordinates only; this looks through the whole log for
        // the key.
        Assert.DoesNotContain(s.app.headless.lines, l => l.Contains(StartScene.Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers both ways in: with coordinates already known, and through VerifyLocation, which would
    /// first have to find a position.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Valid_state_XX_skips_the_request_on_both_paths(bool knownPosition)
    {
        using var s = new StartScene();
        // With permission refused, a path that did ask the device could not come out valid.
        s.location.permissionGranted = false;
        s.app.Do(() =>
        {
            s.geocode.validLocationState = "XX";
            if (knownPosition) s.geocode.StartRoutine(s.geocode.MakeAddressRequest("1", "2"));
            else s.geocode.VerifyLocation();
        });
        // Checked before a frame has run: the state "XX" settles both flags at once.
        Assert.True(s.geocode.locationFound && s.geocode.validLocation);
        s.app.RunFrames(2);
        Assert.Equal(0, s.Requests("geo.test"));
        Assert.Equal(0, s.location.starts);
    }

    [Fact]
    public void A_failed_request_counts_as_found_but_invalid()
    {
        using var s = new StartScene { geocodeReply = _ => Velto.Engine.FakeReply.unreachable };
        s.app.Do(() => s.geocode.StartRoutine(s.geocode.MakeAddressRequest("42.3", "-83.0")));
        s.app.RunFrames(3);
        // Found means only that the request has ended. Callers must read validLocation as well, or
        // a failed request would pass for a position.
        Assert.True(s.geocode.locationFound);
        Assert.False(s.geocode.validLocation);
    }

    /// <summary>
    /// With a fix after 4 s one request goes out, and the rest of the 12 s must not add another.
    /// With null no fix comes, so nothing is sent and both flags stay false.
    /// </summary>
    [Theory]
    [InlineData(4.0, 1)]
    [InlineData(null, 0)]
    public void UpdateLocation_sends_one_request_once_a_fix_is_there(double? fixAfter, int requests)
    {
        using var s = new StartScene();
        s.location.fixAfter = fixAfter;
        s.app.RunFrames(10);
        s.app.Do(s.geocode.VerifyLocation);
        s.app.RunFor(12);
        Assert.Equal(requests, s.Requests("geo.test"));
        Assert.Equal(requests == 1, s.geocode.locationFound);
        Assert.Equal(requests == 1, s.geocode.validLocation);
    }
}
