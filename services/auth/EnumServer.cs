namespace Vantor.Auth;

/// <summary>Which authentication service to talk to.</summary>
public enum EnumServer
{
    DEV = 0,
    PRODUCTION = 1,
}
