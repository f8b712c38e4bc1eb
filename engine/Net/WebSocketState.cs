namespace Pellory.Engine.Net;

/// <summary>The state of a <see cref="WebSocketTransport"/>, as its main-thread subscribers see it.</summary>
public enum WebSocketState
{
    Connecting = 0,
    Open = 1,
    Closing = 2,
    Closed = 3,
}
