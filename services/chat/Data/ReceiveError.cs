namespace Vantor.Chat.Data;

/// <summary>An error the chat service reported in an "error" frame.</summary>
public sealed class ReceiveError
{
    public string message = "";
    public int statusCode;

    /// <summary>The frame's "data" as compact JSON text.</summary>
    public string data = "{}";
}
