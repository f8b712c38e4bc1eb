using System.Text.Json.Nodes;

namespace Pellory.DevServices;

/// <summary>What an endpoint answers: a status and a JSON body text.</summary>
internal readonly record struct Reply(int Status, string Body)
{
    public static Reply Ok(JsonNode body) => new(StatusCodes.Status200OK, body.ToText());

    public static Reply WithStatus(int status, JsonNode body) => new(status, body.ToText());

    /// <summary>Status 200 with a body holding only the service's result "code".</summary>
    public static Reply Code(int code) => Ok(new JsonObject { ["code"] = code });

    /// <summary>A 401 with "code" 401, for a missing token or one the server did not issue.</summary>
    public static Reply Unauthorized() =>
        WithStatus(StatusCodes.Status401Unauthorized, new JsonObject { ["code"] = StatusCodes.Status401Unauthorized });

    /// <summary>A 400 with "code" 400 and an "error" text, for requests the server cannot read.</summary>
    public static Reply BadRequest(string error) =>
        WithStatus(StatusCodes.Status400BadRequest, new JsonObject { ["code"] = StatusCodes.Status400BadRequest, ["error"] = error });
}
