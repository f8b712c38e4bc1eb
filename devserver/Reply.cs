using System.Text.Json.Nodes;

namespace Pellory.DevServices;

/// <summary>What an endpoint answers: a status, a JSON body text and, for a refusal, why, as the refusal log tells it.</summary>
internal readonly record struct Reply(int Status, string Body, string? Refusal = null)
{
    public static Reply Ok(JsonNode body) => new(StatusCodes.Status200OK, body.ToText());

    public static Reply WithStatus(int status, JsonNode body) => new(status, body.ToText());

    /// <summary>Status 200 with a body holding only the service's result "code".</summary>
    public static Reply Code(int code) => Ok(new JsonObject { ["code"] = code });

    /// <summary>What a 401 of the guild, push and chat endpoints says, so that a person reading the reply knows what to send.</summary>
    public const string BearerExpected =
        "a bearer token from sign-in is expected: send \"Authorization: Bearer <jwt>\" with the jwt that /auth answered";

    /// <summary>What "/auth" says when the request's service token is not the configured one.</summary>
    public const string ServiceTokenNotAccepted = "the service token is not the one this server was started with";

    /// <summary>A 401 with "code" 401 and an "error" text, for a missing token or one the server did not issue.</summary>
    public static Reply Unauthorized() => Refused(StatusCodes.Status401Unauthorized, StatusCodes.Status401Unauthorized, BearerExpected);

    public static Reply ServiceTokenRefused() => Refused(StatusCodes.Status401Unauthorized, StatusCodes.Status401Unauthorized, ServiceTokenNotAccepted);

    /// <summary>A refusal with its HTTP status, the service's result "code" and an "error" text.</summary>
    public static Reply Refused(int status, int code, string error) =>
        WithStatus(status, new JsonObject { ["code"] = code, ["error"] = error }) with { Refusal = error };

    /// <summary>A 400 with "code" 400 and an "error" text, for requests the server cannot read.</summary>
    public static Reply BadRequest(string error) => Refused(StatusCodes.Status400BadRequest, StatusCodes.Status400BadRequest, error);

    /// <summary>A 413 with "code" 413, for a body longer than the server reads.</summary>
    public static Reply TooLarge(int maxBytes) =>
        Refused(StatusCodes.Status413PayloadTooLarge, StatusCodes.Status413PayloadTooLarge, $"the request body is longer than {maxBytes} bytes");
}
