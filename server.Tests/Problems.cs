/*
 * Checks an HTTP refusal in one call, from its status through its media type to its reason, and
 * hands back the detail text so that a test can look further into it.
 */
using System.Net;
using System.Text.Json;

namespace MatchStack.Server.Tests;

/// <summary>Checks of a refusal: its status, a problem document with the reason, and nothing of the server's insides.</summary>
public static class Problems
{
    public static async Task<string> AssertProblemAsync(HttpResponseMessage response, HttpStatusCode status, string reason)
    {
        var text = await response.Content.ReadAsStringAsync();
        // The body goes into the failure message, so a wrong status shows what the server
        // answered.
        Assert.True(response.StatusCode == status, $"expected {(int)status}, got {(int)response.StatusCode}: {text}");
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var detail = JsonDocument.Parse(text).RootElement.GetProperty("detail").GetString() ?? string.Empty;
        Assert.Contains(reason, detail, StringComparison.Ordinal);
        // Both searches cover the whole body, not just the detail, so a stack trace line in
        // another field fails too.
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
        return detail;
    }
}
