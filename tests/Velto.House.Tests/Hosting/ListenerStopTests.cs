/*
 * Stops and restarts one listener of a running house and checks that its address survives while
 * another service keeps answering.
 */
using Velto.House.Tests.TestSupport;

namespace Velto.House.Tests.Hosting;

public class ListenerStopTests
{
    [Fact]
    public async Task A_stopped_listener_refuses_requests_and_answers_again_on_the_same_address_with_its_state_kept()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("tournament", "promo"));
        var address = house.AddressOf("tournament");
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var before = await client.GetStringAsync(new Uri(address, "/tournament/connect/dev-1/"));

        await house.Host.StopListeningAsync("tournament");
        // The exact exception type matters: running into the client's ten-second timeout would
        // raise `TaskCanceledException`, so the connection has to fail outright.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(new Uri(address, "/health")));
        // The others go on.
        Assert.Contains("\"ok\"", await client.GetStringAsync(new Uri(house.AddressOf("promo"), "/health")), StringComparison.Ordinal);

        await house.Host.StartListeningAsync("tournament");
        // `AnyFreePort`-style reassignment would show here, as the client goes on using the
        // address taken before the stop.
        Assert.Equal(address, house.AddressOf("tournament"));
        var after = await client.GetStringAsync(new Uri(address, "/tournament/connect/dev-1/"));
        Assert.Contains("tournament_session_token", before, StringComparison.Ordinal);
        Assert.Contains("tournament_session_token", after, StringComparison.Ordinal);
        // The listener is already running again, and starting it twice must throw.
        await Assert.ThrowsAsync<KeyNotFoundException>(() => house.Host.StartListeningAsync("tournament"));
    }
}
