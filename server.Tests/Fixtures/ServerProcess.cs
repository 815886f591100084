/*
 * Runs the built server as a child process on a loopback port, for tests that need a real process
 * to start several of or to kill. StartAsync picks a port, launches dotnet, gathers both output
 * streams in one buffer and asks /health until it succeeds, the process exits or 60 seconds have
 * passed. The caller owns the returned object, and disposing it kills the process before the
 * client and the process handle are released.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MatchStack.Server.Tests.Fixtures;

/// <summary>The server as its own process (the one built beside the tests), for what one process cannot show: several at once, a kill.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by Keep from the process's reader callbacks while a test may read Output, so both
    /// sides lock it.
    /// </summary>
    private readonly StringBuilder _output = new();

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri Address { get; }

    public HttpClient Client { get; }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Starts a server with the store's settings (--data or --database) and waits until it answers.</summary>
    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MatchStack.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--PollSeconds", "0.01",
                     "--AddressRequestsPerMinute", "1000000", "--TokenRequestsPerMinute", "1000000" }.Concat(settings))
        {
            start.ArgumentList.Add(a);
        }

        var server = new ServerProcess(Process.Start(start)!, new Uri($"http://127.0.0.1:{port}"));
        // The handlers are attached before reading begins so that no early line is lost. Draining
        // both pipes also keeps the server from blocking on a full one.
        server._process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                using var health = await server.Client.GetAsync("/health");
                if (health.IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (HttpRequestException)
            {
            }

            // Reached after a refused connection or an unsuccessful status. The output is copied
            // before Dispose so that the exception can show it.
            if (server._process.HasExited || DateTime.UtcNow > deadline)
            {
                var output = server.Output;
                server.Dispose();
                throw new InvalidOperationException("the server did not start: " + output);
            }

            await Task.Delay(100);
        }
    }

    /// <summary>Ends the process at once, as a crash or a power cut would (no shutdown of its own).</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        Client.Dispose();
        _process.Dispose();
    }

    private void Keep(string? line)
    {
        // A null line marks the end of a stream and carries no text.
        if (line is not null)
        {
            lock (_output)
            {
                _output.AppendLine(line);
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener closes on return, which leaves
        // the port for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
