namespace Busline.Platform.Online;

/// <summary>How a web download ended.</summary>
public enum WebResult
{
    /// <summary>Still under way.</summary>
    InProgress,

    /// <summary>The page arrived.</summary>
    Success,

    /// <summary>No connection, no answer in time, or the connection broke: a web error.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status: a web error.</summary>
    ProtocolError,

    /// <summary>The download was refused before it began (the address is not http or https) or was cancelled.</summary>
    Refused,
}
