namespace CheckpointRush.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of integers and strings. An absent integer reads 0, an absent
/// string reads "". Integer and string values are kept apart: a key written as one type does not change
/// what it reads as the other. A write is visible to the next read at once.
/// </summary>
public interface IProgressStore : IDisposable
{
    /// <summary>The integer stored under <paramref name="key"/>, or 0.</summary>
    int GetInt(string key);

    /// <summary>Stores an integer under <paramref name="key"/>.</summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Stores two integers as one change: a reader, and the file after a crash, sees both new values or
    /// neither (a purchase: the balance and the bought item's flag). The stores of the game all write the
    /// two as one; a store that does not say otherwise writes them one after the other.
    /// </summary>
    void SetInts(string firstKey, int firstValue, string secondKey, int secondValue)
    {
        SetInt(firstKey, firstValue);
        SetInt(secondKey, secondValue);
    }

    /// <summary>
    /// Stores every value of <paramref name="changes"/> as one change: a reader, and the file after a crash,
    /// sees all of them or none (the end of a run: its result, the coins it earned and the level it
    /// unlocked). A store that does not say otherwise writes them one after the other.
    /// </summary>
    void Write(ProgressChanges changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var (key, value) in changes.Ints)
        {
            SetInt(key, value);
        }

        foreach (var (key, value) in changes.Strings)
        {
            SetString(key, value);
        }
    }

    /// <summary>The string stored under <paramref name="key"/>, or "".</summary>
    string GetString(string key);

    /// <summary>Stores a string under <paramref name="key"/>.</summary>
    void SetString(string key, string value);

    /// <summary>Every stored entry, ordered by key (integers before strings for the same key).</summary>
    IReadOnlyList<ProgressEntry> Entries();

    /// <summary>Removes every key: a fresh installation.</summary>
    void Clear();

    /// <summary>
    /// Why changes are not reaching the disk right now, in a few words for the player ("the disk is
    /// full"); null while every change is saved. The values themselves are kept in memory either way.
    /// </summary>
    string? SaveProblem => null;

    /// <summary>Tries again to save what the disk refused; does nothing while every change is saved.</summary>
    void RetrySave()
    {
    }
}

/// <summary>One stored value: <see cref="Text"/> is null for an integer.</summary>
public readonly record struct ProgressEntry(string Key, int IntValue, string? Text)
{
    /// <summary>Whether the entry is a string.</summary>
    public bool IsString => Text is not null;

    /// <summary>The entries of a store's two maps, ordered by key, integers before strings for the same key.</summary>
    public static IReadOnlyList<ProgressEntry> Listing(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        ArgumentNullException.ThrowIfNull(ints);
        ArgumentNullException.ThrowIfNull(strings);
        var list = new List<ProgressEntry>(ints.Count + strings.Count);
        foreach (var (k, v) in ints)
        {
            list.Add(new ProgressEntry(k, v, null));
        }

        foreach (var (k, v) in strings)
        {
            list.Add(new ProgressEntry(k, 0, v));
        }

        list.Sort(static (a, b) =>
        {
            var c = string.CompareOrdinal(a.Key, b.Key);
            return c != 0 ? c : a.IsString.CompareTo(b.IsString);
        });
        return list;
    }
}

/// <summary>A store that keeps everything in memory, for tests and for a run whose data folder cannot be written.</summary>
public sealed class MemoryProgressStore : IProgressStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public int GetInt(string key) => _ints.GetValueOrDefault(key);

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints[key] = value;
    }

    /// <inheritdoc/>
    public void SetInts(string firstKey, int firstValue, string secondKey, int secondValue)
    {
        ArgumentNullException.ThrowIfNull(firstKey);
        ArgumentNullException.ThrowIfNull(secondKey);
        _ints[firstKey] = firstValue;
        _ints[secondKey] = secondValue;
    }

    /// <inheritdoc/>
    public string GetString(string key) => _strings.GetValueOrDefault(key) ?? "";

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _strings[key] = value;
    }

    /// <inheritdoc/>
    public IReadOnlyList<ProgressEntry> Entries() => ProgressEntry.Listing(_ints, _strings);

    /// <inheritdoc/>
    public void Clear()
    {
        _ints.Clear();
        _strings.Clear();
    }

    /// <inheritdoc/>
    public void Dispose() { }
}
