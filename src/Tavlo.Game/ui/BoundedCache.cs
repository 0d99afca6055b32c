namespace Tavlo.Game;

/// <summary>
/// Values by key within a budget of bytes; once over it, the least recently asked-for go first (the
/// newest stays even when it alone is over). Null values are kept too, as remembered misses. Safe to
/// use from several threads.
/// </summary>
internal sealed class BoundedCache<T>(long budgetBytes, Func<T, long> sizeOf) where T : class
{
    private readonly Dictionary<string, LinkedListNode<(string key, T? value)>> _entries = new(StringComparer.Ordinal);
    private readonly LinkedList<(string key, T? value)> _recent = new();
    private readonly long _defaultBudget = budgetBytes;
    private long _bytes;
    private long _budget = budgetBytes;

    /// <summary>The budget; a test may lower it.</summary>
    public long BudgetBytes
    {
        get
        {
            lock (_entries)
                return _budget;
        }
        set
        {
            lock (_entries)
                _budget = value;
        }
    }

    /// <summary>Bytes held now.</summary>
    public long HeldBytes
    {
        get
        {
            lock (_entries)
                return _bytes;
        }
    }

    public bool Contains(string key)
    {
        lock (_entries)
            return _entries.ContainsKey(key);
    }

    /// <summary>The value kept for <paramref name="key"/>, which becomes the most recently asked-for.</summary>
    public bool TryGet(string key, out T? value)
    {
        lock (_entries)
        {
            value = null;
            if (!_entries.TryGetValue(key, out var node))
                return false;
            _recent.Remove(node);
            _recent.AddFirst(node);
            value = node.Value.value;
            return true;
        }
    }

    /// <summary>Keeps <paramref name="value"/>, unless another thread stored one first: the kept value is returned.</summary>
    public T? Store(string key, T? value)
    {
        lock (_entries)
        {
            if (_entries.TryGetValue(key, out var raced))
                return raced.Value.value;
            _entries[key] = _recent.AddFirst((key, value));
            _bytes += size(value);
            while (_bytes > _budget && _recent.Last is { } oldest && oldest != _recent.First)
            {
                _recent.RemoveLast();
                _entries.Remove(oldest.Value.key);
                _bytes -= size(oldest.Value.value);
            }
            return value;
        }
    }

    /// <summary>Forgets everything and goes back to the first budget.</summary>
    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
            _recent.Clear();
            _bytes = 0;
            _budget = _defaultBudget;
        }
    }

    private long size(T? value) => value is null ? 0 : sizeOf(value);
}
