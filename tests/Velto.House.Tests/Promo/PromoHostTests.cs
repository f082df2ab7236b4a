/*
 * Sends one request per case to a house running only promo and expects an error code together with
 * a JSON status text. A page that exists but is asked with the wrong method gives 405, an unknown
 * page 404.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Promo;

public class PromoHostTests
{
    [Theory]
    [InlineData("GET", "/promo/versioncheck.php", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "/promo/getparameters.php", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/logevent.php", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "/promo/no_such_page.php", HttpStatusCode.NotFound)]
    public async Task Unknown_pages_and_wrong_methods_answer_a_json_status(string method, string path, HttpStatusCode code)
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));

        var reply = await house.Client("promo").SendAsync(new HttpRequestMessage(new HttpMethod(method), path));

        Assert.Equal(code, reply.StatusCode);
        // Parse throws on an empty or HTML body, so such an error page fails too.
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("status").GetString()));
    }
}
