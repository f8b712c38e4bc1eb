namespace Vantor.Auth;

/// <summary>Receives the account data when authentication succeeds.</summary>
public delegate void AuthEventHandler(AuthData authData);

/// <summary>Told that the account data was dropped.</summary>
public delegate void AuthClearEventHandler();

/// <summary>Receives the new user identifier (0 when signed out).</summary>
public delegate void UserIdEventHandler(long uid);
