using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using MatchStack.Server.Storage;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace MatchStack.Server.Tests.Fixtures;

/// <summary>
/// The real server in process (the framework's test host) on a real store, with a clock the tests set. One per test
/// class; the tests keep apart by their own players and their own weeks.
/// </summary>
public abstract class LeagueServerFixture : IDisposable
{
    private readonly Lazy<(WebApplicationFactory<Program> Factory, HttpClient Client)> _server;
    private int _names;

    protected LeagueServerFixture()
    {
        _server = new Lazy<(WebApplicationFactory<Program>, HttpClient)>(() =>
        {
            var settings = Settings();
            var factory = new WebApplicationFactory<Program>().WithWebHostBuilder(web =>
            {
                web.UseEnvironment("Production");
                foreach (var (key, value) in settings)
                {
                    web.UseSetting(key, value);
                }

                web.ConfigureServices(services => services.AddSingleton<TimeProvider>(Clock));
            });
            return (factory, factory.CreateClient());
        });
    }

    public ManualClock Clock { get; } = new();

    /// <summary>Why this store cannot be tested here, or null.</summary>
    public virtual string? Unavailable => null;

    public HttpClient Client => _server.Value.Client;

    public LeagueOptions Options => _server.Value.Factory.Services.GetRequiredService<IOptions<LeagueOptions>>().Value;

    public LeagueStore Store => _server.Value.Factory.Services.GetRequiredService<LeagueStore>();

    /// <summary>The settings the server starts with (the store's own, then the tests' bounds).</summary>
    protected abstract Dictionary<string, string> StoreSettings();

    private Dictionary<string, string> Settings()
    {
        var settings = StoreSettings();
        settings["Verifiers"] = "2";
        settings["PollSeconds"] = "0.01";
        settings["MaxFrames"] = "20000";
        settings["AddressRequestsPerMinute"] = "1000000";
        settings["TokenRequestsPerMinute"] = "1000000";
        foreach (var (key, value) in Overrides())
        {
            settings[key] = value;
        }

        return settings;
    }

    /// <summary>Settings of a fixture of its own, over the tests' usual ones.</summary>
    protected virtual Dictionary<string, string> Overrides() => new();

    /// <summary>A name no other test of the run uses.</summary>
    public string NewName(string prefix = "player") => $"{prefix}{Interlocked.Increment(ref _names)}";

    public async Task<(long Id, string Name, string Token)> RegisterAsync(string? name = null)
    {
        name ??= NewName();
        using var response = await Client.PostAsJsonAsync("/players", new { name });
        Assert.Equal(System.Net.HttpStatusCode.Created, response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (doc.RootElement.GetProperty("id").GetInt64(), doc.RootElement.GetProperty("name").GetString()!, doc.RootElement.GetProperty("token").GetString()!);
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, string? body = null, string contentType = "text/plain")
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, contentType);
        }

        return await Client.SendAsync(request);
    }

    /// <summary>Submits a replay and expects it queued; its attempt id.</summary>
    public async Task<long> SubmitAsync(string token, string replay)
    {
        using var response = await SendAsync(HttpMethod.Post, "/attempts", token, replay);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == System.Net.HttpStatusCode.Accepted, $"{(int)response.StatusCode}: {text}");
        using var doc = JsonDocument.Parse(text);
        Assert.Equal("queued", doc.RootElement.GetProperty("status").GetString());
        return doc.RootElement.GetProperty("id").GetInt64();
    }

    /// <summary>Waits until the attempt is verified or rejected; its answer.</summary>
    public async Task<JsonElement> SettledAsync(string token, long id)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            using var response = await SendAsync(HttpMethod.Get, $"/attempts/{id}", token);
            Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
            var attempt = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            if (attempt.GetProperty("status").GetString() != "queued")
            {
                return attempt;
            }

            Assert.True(DateTime.UtcNow < deadline, $"attempt {id} still queued after a minute");
            await Task.Delay(20);
        }
    }

    /// <summary>Submits replays in order, waiting for each; their answers.</summary>
    public async Task<List<JsonElement>> PlayAsync(string token, IEnumerable<string> replays)
    {
        var answers = new List<JsonElement>();
        foreach (var replay in replays)
        {
            answers.Add(await SettledAsync(token, await SubmitAsync(token, replay)));
        }

        return answers;
    }

    public async Task<JsonElement> GetJsonAsync(string path, string? token)
    {
        using var response = await SendAsync(HttpMethod.Get, path, token);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement;
    }

    public void Dispose()
    {
        if (_server.IsValueCreated)
        {
            _server.Value.Client.Dispose();
            _server.Value.Factory.Dispose();
        }

        Cleanup();
        GC.SuppressFinalize(this);
    }

    protected virtual void Cleanup()
    {
    }
}

public class SqliteServer : LeagueServerFixture
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-league-" + Guid.NewGuid().ToString("N"));

    protected override Dictionary<string, string> StoreSettings() => new() { ["Data"] = _folder };

    protected sealed override void Cleanup()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class PostgresServer : LeagueServerFixture
{
    public override string? Unavailable => PostgresCluster.Instance.Unavailable;

    protected override Dictionary<string, string> StoreSettings() => new() { ["Database"] = PostgresCluster.Instance.NewDatabase() };
}

/// <summary>A server that takes few requests from one address (every test-host request comes from the same one).</summary>
public sealed class StingySqliteServer : SqliteServer
{
    protected override Dictionary<string, string> Overrides() => new() { ["AddressRequestsPerMinute"] = "4" };
}
