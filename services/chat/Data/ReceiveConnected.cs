namespace Vantor.Chat.Data;

/// <summary>Another player joined the channel.</summary>
public sealed class ReceiveConnected
{
    public string? name;
}
