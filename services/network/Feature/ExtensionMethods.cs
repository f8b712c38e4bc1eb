using Pellory.Engine.Net;

namespace Vantor.Network.Feature;

public static class ExtensionMethods
{
    /// <summary>Lets code write <c>await request.Send()</c>.</summary>
    public static WebRequestAwaiter GetAwaiter(this HttpRequest request) => new(request);
}
