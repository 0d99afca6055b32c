using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Storage;

/// <summary>
/// Key–value preferences (int, bool, string) kept in memory and written to one JSON file by
/// <see cref="Save"/>. Each key holds one value of one kind: the last set wins, and a get of another
/// kind answers the default. The file is replaced atomically, so a crash leaves either the old or the
/// new file, never a torn one. A file that exists but cannot be read (no permission, locked) is
/// never written over: saves fail until a later save can read it and keep what it holds. Thread-safe.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private readonly Log _log;
    // What the file holds, when this store wrote it or read it in exactly the form it writes.
    private byte[]? _saved;
    // The file exists but could not be read: what it holds is unknown and must not be replaced.
    private bool _unread;
    // Keys set or deleted since the start, which win over the file's once it can be read.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _clearedAll;

    /// <summary>Loads <paramref name="filePath"/> if it exists. A damaged file is logged, set aside and treated as empty.</summary>
    public PreferenceStore(string filePath, Log log)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>Where a damaged file is first moved (later ones are numbered), so that what it held is not lost to the next save.</summary>
    public string DamagedPath => DamagedFile.FirstAsidePath(FilePath);

    /// <summary>The file exists but could not be read yet: its values are missing from the store, and it is not written over.</summary>
    public bool CouldNotRead => Volatile.Read(ref _unread);

    /// <summary>The last <see cref="Save"/> failed: the file does not hold the values in memory.</summary>
    public bool HasFailedSave { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, out int value) ? value : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) => TryGet(key, out bool value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGet<string>(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetBool(string key, bool value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values.Remove(key);
            _changed.Add(key);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            _clearedAll = true;
        }
    }

    /// <summary>
    /// Writes every value to the file now, unless the file already holds exactly them. Answers false
    /// (and logs an error) when the file cannot be written, or when it could not be read at the start
    /// and still cannot.
    /// </summary>
    public bool Save()
    {
        bool saved = TrySave();
        HasFailedSave = !saved;
        return saved;
    }

    private bool TrySave()
    {
        if (Volatile.Read(ref _unread) && !ReadBack())
            return false;
        byte[] json;
        byte[]? saved;
        lock (_lock)
        {
            json = Serialize();
            saved = _saved;
        }
        // A save is a synced write: the title saves on every visit, mostly with nothing changed.
        if (saved != null && saved.AsSpan().SequenceEqual(json) && File.Exists(FilePath))
            return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllBytes(FilePath, json, TempPath);
            lock (_lock)
                _saved = json;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save preferences to {FilePath}: {e.Message}");
            return false;
        }
    }

    private bool TryGet<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var stored) && stored is T typed)
            {
                value = typed;
                return true;
            }
        }
        value = default;
        return false;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = value;
            _changed.Add(key);
        }
    }

    /// <summary>Reads the file that could not be read at the start, under the values changed since; false when it still cannot be read.</summary>
    private bool ReadBack()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (FileNotFoundException)
        {
            bytes = [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences not saved: {FilePath} could not be read and is kept as it is: {e.Message}");
            return false;
        }
        var file = new Dictionary<string, object>(StringComparer.Ordinal);
        if (bytes.Length > 0 && !TryParse(bytes, file, out string? damage))
        {
            SetAside(damage);
            file.Clear();
        }
        lock (_lock)
        {
            if (!_clearedAll)
            {
                foreach (var (key, value) in file)
                {
                    if (!_changed.Contains(key))
                        _values[key] = value;
                }
            }
            _unread = false;
        }
        _log.Info($"Preferences read from {FilePath} at last");
        return true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                switch (value)
                {
                    case int number: writer.WriteNumber(key, number); break;
                    case bool flag: writer.WriteBoolean(key, flag); break;
                    case string text: writer.WriteString(key, text); break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        // A temporary file is what a crash in the middle of a save leaves; the real file is intact.
        TryDelete(TempPath);
        if (!File.Exists(FilePath))
            return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unread = true;
            _log.Error($"Could not read preferences from {FilePath}; starting with none and keeping the file as it is: {e.Message}");
            return;
        }

        if (!TryParse(bytes, _values, out string? damage))
        {
            _values.Clear();
            SetAside(damage);
            return;
        }
        var written = Serialize();
        if (written.AsSpan().SequenceEqual(bytes))
            _saved = written;
    }

    private bool TryParse(byte[] bytes, Dictionary<string, object> into, [NotNullWhen(false)] out string? damage)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the top level is {document.RootElement.ValueKind}, not an object");
            foreach (var property in document.RootElement.EnumerateObject())
                LoadValue(property, into);
            damage = null;
            return true;
        }
        // A lone surrogate escape or a byte that is not UTF-8 only fails when the text is taken out.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            damage = bytes.Length == 0 ? "the file is empty" : e.Message;
            return false;
        }
    }

    private void LoadValue(JsonProperty property, Dictionary<string, object> into)
    {
        switch (property.Value.ValueKind)
        {
            case JsonValueKind.Number when property.Value.TryGetInt32(out int number):
                into[property.Name] = number;
                break;
            case JsonValueKind.True or JsonValueKind.False:
                into[property.Name] = property.Value.GetBoolean();
                break;
            case JsonValueKind.String:
                into[property.Name] = property.Value.GetString()!;
                break;
            default:
                _log.Warning($"Preference \"{property.Name}\" in {FilePath} is not an int, bool or string; ignored");
                break;
        }
    }

    private void SetAside(string reason)
    {
        string where;
        try
        {
            where = $"moved to {DamagedFile.SetAside(FilePath)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = $"could not be moved aside ({e.Message})";
        }
        _log.Warning($"Preference file {FilePath} is damaged ({reason}); {where}; starting with no preferences");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to overwrite.
        }
    }
}
