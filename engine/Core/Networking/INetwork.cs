namespace MatchStack.Engine.Networking;

/// <summary>
/// The engine's one way out to the network: a request goes out and an answer (or a
/// <see cref="NetworkException"/>) comes back. The game never reaches a socket any other way, so tests put a
/// fake here and the answer's size and time are bounded in one place.
/// </summary>
public interface INetwork
{
    /// <summary>Sends the request; throws <see cref="NetworkException"/> when no usable answer comes.</summary>
    Task<NetResponse> SendAsync(NetRequest request, CancellationToken cancellationToken = default);
}

/// <summary>One request: method, address, an optional text body of the given type, and an optional bearer token.</summary>
public sealed record NetRequest(string Method, Uri Url, string? Body = null, string? ContentType = null, string? BearerToken = null);

/// <summary>One answer: its status, its content type (without parameters) and its body as text.</summary>
public sealed record NetResponse(int Status, string ContentType, string Body);

/// <summary>No usable answer: no connection, too slow, too large, or not text.</summary>
public sealed class NetworkException : Exception
{
    public NetworkException(string message)
        : base(message)
    {
    }

    public NetworkException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
