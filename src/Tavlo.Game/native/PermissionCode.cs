namespace Tavlo.Game;

/// <summary>What the platform answered about a permission.</summary>
public enum PermissionCode
{
    Authorized = 0,
    Denied = 1,
    Restricted = 2,
    NotDetermined = 3,
}
