namespace Tavlo.Engine.Platform;

/// <summary>The platform's runtime permissions, by name (such as "android.permission.CAMERA").</summary>
public interface IPermissions
{
    bool IsGranted(string permission);

    /// <summary>Asks the user; the answer shows in a later <see cref="IsGranted"/>.</summary>
    void Request(string permission);
}
