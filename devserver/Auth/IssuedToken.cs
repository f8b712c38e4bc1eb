namespace Pellory.DevServices.Auth;

/// <summary>A token the server handed out, for the user identifier it was asked for, with the service token that asked ("" for none).</summary>
public sealed record IssuedToken(string Jwt, long Uid, string ServiceToken);
