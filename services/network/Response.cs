namespace Vantor.Network;

/// <summary>The outcome of one request: whether the HTTP exchange succeeded and its status code.</summary>
public class Response
{
    public bool Success { get; set; }

    public long ResponseCode { get; set; }
}
