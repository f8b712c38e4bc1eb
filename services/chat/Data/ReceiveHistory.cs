namespace Vantor.Chat.Data;

/// <summary>One page of a channel's older messages, newest first.</summary>
public sealed class ReceiveHistory
{
    public bool isLastPage = true;

    /// <summary>The time to ask the next page before; -1 when the frame gave none.</summary>
    public long lastItemTime = -1;

    /// <summary>The page's messages; null when the frame had no "items".</summary>
    public ReceiveMessage[]? items;
}
