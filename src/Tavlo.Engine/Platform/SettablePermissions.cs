namespace Tavlo.Engine.Platform;

/// <summary>
/// Permissions answered from a list: every name is granted unless it was denied. Asking changes
/// nothing (a desktop has no one to ask) but is counted, for tests.
/// </summary>
public sealed class SettablePermissions : IPermissions
{
    private readonly HashSet<string> _denied = new(StringComparer.Ordinal);
    private readonly List<string> _requests = [];

    public SettablePermissions(IEnumerable<string>? denied = null)
    {
        foreach (string name in denied ?? [])
            _denied.Add(name);
    }

    public IReadOnlyList<string> Requests => _requests;

    public bool IsGranted(string permission)
    {
        lock (_denied)
            return !_denied.Contains(permission);
    }

    public void Request(string permission)
    {
        lock (_denied)
            _requests.Add(permission);
    }

    public void Set(string permission, bool granted)
    {
        lock (_denied)
        {
            if (granted)
                _denied.Remove(permission);
            else
                _denied.Add(permission);
        }
    }
}
