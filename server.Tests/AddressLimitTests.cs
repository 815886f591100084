using System.Net;
using MatchStack.Server.Tests.Fixtures;
using static MatchStack.Server.Tests.Problems;

namespace MatchStack.Server.Tests;

/// <summary>One address past its limit is refused whatever token or call it uses.</summary>
public sealed class AddressLimitTests(StingySqliteServer server) : IClassFixture<StingySqliteServer>
{
    [Fact]
    public async Task An_address_past_its_rate_limit_gets_429_with_a_retry_time()
    {
        var (_, _, first) = await server.RegisterAsync();
        var (_, _, second) = await server.RegisterAsync();
        var codes = new List<HttpStatusCode>();
        foreach (var token in new[] { first, second, null })
        {
            using var response = await server.SendAsync(HttpMethod.Get, token is null ? "/health" : "/leagues/current", token);
            codes.Add(response.StatusCode);
            if (token is null)
            {
                Assert.True(response.Headers.RetryAfter is not null, "no Retry-After");
                await AssertProblemAsync(response, HttpStatusCode.TooManyRequests, "too many requests");
            }
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
    }
}
