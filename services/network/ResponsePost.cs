namespace Vantor.Network;

/// <summary>The outcome of one JSON post. <see cref="Text"/> holds the body on failure too.</summary>
public class ResponsePost : Response
{
    public string Text { get; set; } = string.Empty;
}
