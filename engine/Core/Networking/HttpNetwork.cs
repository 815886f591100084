/*
 * Turns a NetRequest into an HTTP exchange and its outcome into a NetResponse or a
 * NetworkException. SendAsync builds the message, waits for the headers only, then has ReadBounded
 * collect the body under the size limit before decoding it as strict UTF-8. One linked token
 * carries both the caller's cancellation and the deadline through these steps. An error status
 * such as 404 is still an answer and is returned, not thrown. Calls share one client, which lives
 * until Dispose.
 */
using System.Net.Http.Headers;
using System.Text;

namespace MatchStack.Engine.Networking;

/// <summary>
/// <see cref="INetwork"/> over HTTP. Every request has a deadline, an answer larger than
/// <see cref="MaxResponseBytes"/> is cut off and refused (never read whole), and redirects are not followed, so a
/// bearer token is only ever sent to the address it was given for.
/// </summary>
public sealed class HttpNetwork : INetwork, IDisposable
{
    /// <summary>The largest answer read, in bytes.</summary>
    public const int DefaultMaxResponseBytes = 256 * 1024;

    private readonly HttpClient _client;

    public HttpNetwork(TimeSpan? timeout = null, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        Timeout = timeout ?? TimeSpan.FromSeconds(10);
        MaxResponseBytes = maxResponseBytes;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = Timeout,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The client's own timeout is off because, with headers-only completion, it would stop
        // counting once the headers arrive; the deadline in SendAsync covers the body too.
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>How long a whole request may take, answer included.</summary>
    public TimeSpan Timeout { get; }

    public int MaxResponseBytes { get; }

    public async Task<NetResponse> SendAsync(NetRequest request, CancellationToken cancellationToken = default)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(Timeout);
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        if (request.Body is { } body)
        {
            message.Content = new StringContent(body, Encoding.UTF8, request.ContentType ?? "text/plain");
        }

        if (request.BearerToken is { } token)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        message.Headers.Accept.ParseAdd("application/json");
        try
        {
            // Returning at the headers keeps the client from buffering the body itself, which
            // would bypass the limit in ReadBounded.
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            // A declared length allows refusal before any body is read; it is null when the server
            // sends none, as with chunked answers, and ReadBounded then decides alone.
            if (response.Content.Headers.ContentLength is long length && length > MaxResponseBytes)
            {
                throw new NetworkException($"the answer is {length} bytes, more than the {MaxResponseBytes} taken");
            }

            var bytes = await ReadBounded(response.Content, deadline.Token).ConfigureAwait(false);
            string text;
            try
            {
                // The default decoder would replace bad bytes with U+FFFD; this one throws, so
                // binary data is refused. A charset named in the header is not consulted.
                text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            }
            catch (DecoderFallbackException ex)
            {
                throw new NetworkException("the answer is not text", ex);
            }

            var type = response.Content.Headers.ContentType?.MediaType ?? string.Empty;
            return new NetResponse((int)response.StatusCode, type, text);
        }
        catch (OperationCanceledException ex) when (!cancellationToken.IsCancellationRequested)
        {
            // The filter lets only the deadline's cancellation become this error; when the caller
            // has cancelled, OperationCanceledException passes through.
            throw new NetworkException($"no answer within {Timeout.TotalSeconds:0.#} s", ex);
        }
        catch (HttpRequestException ex)
        {
            throw new NetworkException(ex.Message, ex);
        }
        catch (IOException ex)
        {
            throw new NetworkException(ex.Message, ex);
        }
    }

    public void Dispose() => _client.Dispose();

    private async Task<byte[]> ReadBounded(HttpContent content, CancellationToken cancellationToken)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                return kept.ToArray();
            }

            // Checked before writing, so kept never exceeds the limit. With the default 262144, a
            // body of exactly that size passes and one more byte throws.
            if (kept.Length + read > MaxResponseBytes)
            {
                throw new NetworkException($"the answer is larger than the {MaxResponseBytes} bytes taken");
            }

            kept.Write(buffer, 0, read);
        }
    }
}
