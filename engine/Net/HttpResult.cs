namespace Pellory.Engine.Net;

/// <summary>How an HTTP exchange ended.</summary>
public enum HttpResult
{
    InProgress,

    /// <summary>A response with a 2xx status arrived.</summary>
    Success,

    /// <summary>No response: the connection failed, was cut or timed out.</summary>
    ConnectionError,

    /// <summary>A response arrived with a status outside 2xx, or a redirect that is not followed.</summary>
    ProtocolError,

    /// <summary>A response arrived but its body could not be taken: larger than the transport's limit, or not decodable.</summary>
    DataProcessingError,
}
