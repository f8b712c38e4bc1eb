namespace Pellory.DevServices.Chat;

/// <summary>A text frame a chat connection sent, with the channel of that connection.</summary>
public sealed record ReceivedFrame(string Channel, string Text);
