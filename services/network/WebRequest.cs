using Vantor.Network.Feature;

namespace Vantor.Network;

/// <summary>The services' entry for posting JSON. Await it on the main thread.</summary>
public static class WebRequest
{
    /// <summary>
    /// Posts <paramref name="json"/> to <paramref name="url"/>. Network and server failures come back
    /// as a result with <see cref="Response.Success"/> false; only a request that cannot be made
    /// (such as an invalid URL) throws.
    /// </summary>
    public static async Task<ResponsePost> Post(string url, string? json, IReadOnlyDictionary<string, string>? customHeader = null) =>
        await FeaturePost.Post(url, json, customHeader);
}
