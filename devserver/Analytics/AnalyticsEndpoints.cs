/*
 * Connects two POST routes to the server's AnalyticsState. Each handler parses the body before
 * touching that state, so a body that fails parsing or the shape check throws and leaves no
 * record.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pellory.DevServices.Analytics;

/// <summary>
/// "{base}/analytics/index.php" takes one event object or an array of them; "{base}/analytics/spec.php"
/// answers the settings reply ("delay", "buffer", "try", "enabled") to any token.
/// </summary>
internal static class AnalyticsEndpoints
{
    public const string BasePath = "/analytics";

    public static void Map(DevServer server, IEndpointRouteBuilder routes)
    {
        server.MapPost(routes, BasePath + "/index.php", Endpoint.AnalyticsEvents, request => ReceiveEvents(server.Analytics, request));
        server.MapPost(routes, BasePath + "/spec.php", Endpoint.AnalyticsSpec, request => AnswerSpec(server.Analytics, request));
    }

    private static Reply ReceiveEvents(AnalyticsState analytics, ReceivedRequest request)
    {
        var root = JsonFields.Parse(request.Body);
        // The guarded array case must precede the general one. [{},{}] yields two events, []
        // yields none but still counts as a post, and [{},1] is refused whole.
        JsonElement[] events = root.ValueKind switch
        {
            JsonValueKind.Object => [root],
            JsonValueKind.Array when root.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Object) => [.. root.EnumerateArray()],
            JsonValueKind.Array => throw new BadRequestException("an element of the array is not an event object"),
            _ => throw new BadRequestException("body is neither an event object nor an array of them"),
        };
        // Stores the raw body and its events under one lock, then wakes waiting tests.
        analytics.AddPost(request.Body, events);
        return Reply.Ok(new JsonObject());
    }

    private static Reply AnswerSpec(AnalyticsState analytics, ReceivedRequest request)
    {
        // Called only for its check; the parsed result is dropped.
        JsonFields.ParseObject(request.Body);
        // Sends the configured text unchanged, since it need not be JSON.
        return new Reply(StatusCodes.Status200OK, analytics.AnswerSpecRequest(request.Body));
    }
}
