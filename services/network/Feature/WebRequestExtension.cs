using Pellory.Engine.Net;

namespace Vantor.Network.Feature;

public static class WebRequestExtension
{
    /// <summary>True when the exchange ended with a 2xx response.</summary>
    public static bool IsSuccess(this HttpRequest request) => request.Result == HttpResult.Success;
}
