namespace Valdry.Platform;

/// <summary>How an HTTP request ended.</summary>
public enum HttpResult
{
    InProgress = 0,

    /// <summary>A 2xx answer whose whole body arrived.</summary>
    Success = 1,

    /// <summary>No usable answer: unreachable server, broken connection, time-out, file error.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status outside 2xx, or with a redirect beyond the limit.</summary>
    ProtocolError = 3,

    /// <summary>Ended by <see cref="HttpRequest.Abort"/>.</summary>
    Aborted = 4,
}
