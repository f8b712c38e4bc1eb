namespace Pellory.Engine.Net;

/// <summary>The RFC 6455 close codes that the transport itself reports.</summary>
public static class WebSocketCloseCode
{
    public const int Normal = 1000;
    public const int NoStatus = 1005;
    public const int Abnormal = 1006;
    public const int MessageTooBig = 1009;
}
