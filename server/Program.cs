using System.Threading.RateLimiting;
using MatchStack.Server;
using MatchStack.Server.Players;
using MatchStack.Server.Storage;
using MatchStack.Server.Verification;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

// dotnet run -c Release --project server -- --data DIR [--database "Host=...;Database=...;Username=..."] --urls http://127.0.0.1:PORT
var builder = WebApplication.CreateBuilder(args);
var settings = new LeagueOptions();
builder.Configuration.Bind(settings);
builder.Services.Configure<LeagueOptions>(builder.Configuration);

// A line per request would cost more than the request; warnings and the server's own lines stay.
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
builder.Services.TryAddSingleton(TimeProvider.System);
builder.Services.AddSingleton(services => services.GetRequiredService<IOptions<LeagueOptions>>().Value is var league && string.IsNullOrWhiteSpace(league.Database)
    ? LeagueDatabase.Sqlite(Path.GetFullPath(league.Data), serving: true)
    : LeagueDatabase.Postgres(league.Database!));
builder.Services.AddSingleton<LeagueStore>();
builder.Services.AddHostedService<VerificationWorker>();
builder.Services.AddProblemDetails();
builder.WebHost.ConfigureKestrel(k =>
{
    // A little over the largest replay; the calls read no more than their own limits anyway.
    k.Limits.MaxRequestBodySize = settings.MaxReplayBytes + 1024;
    k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
});
builder.Services.AddRateLimiter(_ => { });
builder.Services.AddOptions<RateLimiterOptions>().Configure<IOptions<LeagueOptions>>((limits, league) =>
{
    var settings = league.Value;
    limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
    limits.OnRejected = async (context, cancel) =>
    {
        if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
        {
            context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        await LeagueApi.Problem(429, "too many requests; try again later").ExecuteAsync(context.HttpContext).ConfigureAwait(false);
    };
    limits.GlobalLimiter = PartitionedRateLimiter.CreateChained(
        PartitionedRateLimiter.Create<HttpContext, string>(http => RateLimitPartition.GetFixedWindowLimiter(
            http.Connection.RemoteIpAddress?.ToString() ?? "local",
            _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.AddressRequestsPerMinute, Window = TimeSpan.FromMinutes(1) })),
        PartitionedRateLimiter.Create<HttpContext, string>(http => PlayerTokens.FromHeader(http.Request.Headers.Authorization) is { } token
            ? RateLimitPartition.GetFixedWindowLimiter(token, _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.TokenRequestsPerMinute, Window = TimeSpan.FromMinutes(1) })
            : RateLimitPartition.GetNoLimiter(string.Empty)));
});

var app = builder.Build();

// Whatever goes wrong inside is answered as a problem without the exception's text or stack.
app.UseExceptionHandler(errors => errors.Run(async http =>
{
    var failure = http.Features.Get<IExceptionHandlerFeature>()?.Error;
    http.RequestServices.GetRequiredService<ILogger<LeagueOptions>>().LogError(failure, "A request failed");
    var status = failure is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError;
    await LeagueApi.Problem(status, status == 500 ? "the server failed to answer this request" : "the request could not be read").ExecuteAsync(http).ConfigureAwait(false);
}));
app.UseStatusCodePages();
app.UseRateLimiter();
try
{
    await Migrations.ApplyAsync(app.Services.GetRequiredService<LeagueDatabase>()).ConfigureAwait(false);
}
catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
{
    // A server that cannot reach its store says why and stops, rather than answering every call with an error.
    Console.Error.WriteLine($"MatchStack league server: the database cannot be opened or brought up to date: {ex.Message}");
    return 1;
}


app.Logger.LogInformation("League server: {Store}, {Verifiers} verifier(s), game {Game}, content {Content}",
    app.Services.GetRequiredService<LeagueDatabase>().IsPostgres ? "PostgreSQL" : "SQLite in " + Path.GetFullPath(app.Services.GetRequiredService<IOptions<LeagueOptions>>().Value.Data),
    app.Services.GetRequiredService<IOptions<LeagueOptions>>().Value.Verifiers, ReplayVerifier.GameVersion, ReplayVerifier.ContentVersion);
LeagueApi.Map(app);
await app.RunAsync().ConfigureAwait(false);
return 0;

/// <summary>The league server's entry (named so the test host can start it).</summary>
public partial class Program;
