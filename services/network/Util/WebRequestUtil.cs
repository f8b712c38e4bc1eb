using Pellory.Engine.Net;
using Vantor.Network.Feature;

namespace Corvane.Util;

public static class WebRequestUtil
{
    /// <summary>True when the exchange ended with a 2xx response.</summary>
    public static bool IsWebRequestSuccess(HttpRequest request) => request.IsSuccess();
}
