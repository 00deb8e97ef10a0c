namespace CheckpointRush.Engine.Storage;

/// <summary>
/// Values to store as one change (see <see cref="IProgressStore.Write"/>): a reader, and the file after a
/// crash, sees every one of them or none. A key given twice keeps the later value.
/// </summary>
public sealed class ProgressChanges
{
    private readonly List<KeyValuePair<string, int>> _ints = [];
    private readonly List<KeyValuePair<string, string>> _strings = [];

    /// <summary>The integers to store, in the order first given.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Ints => _ints;

    /// <summary>The strings to store, in the order first given.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Strings => _strings;

    /// <summary>Whether there is nothing to store.</summary>
    public bool IsEmpty => _ints.Count == 0 && _strings.Count == 0;

    /// <summary>Adds an integer to store under <paramref name="key"/>.</summary>
    public ProgressChanges SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(_ints, key, value);
        return this;
    }

    /// <summary>Adds a string to store under <paramref name="key"/>.</summary>
    public ProgressChanges SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(_strings, key, value);
        return this;
    }

    /// <summary>The integer these changes give <paramref name="key"/>, else what <paramref name="store"/> holds.</summary>
    public int GetInt(IProgressStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var (k, v) in _ints)
        {
            if (k == key)
            {
                return v;
            }
        }

        return store.GetInt(key);
    }

    /// <summary>The string these changes give <paramref name="key"/>, else what <paramref name="store"/> holds.</summary>
    public string GetString(IProgressStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var (k, v) in _strings)
        {
            if (k == key)
            {
                return v;
            }
        }

        return store.GetString(key);
    }

    private static void Put<T>(List<KeyValuePair<string, T>> list, string key, T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Key == key)
            {
                list[i] = new KeyValuePair<string, T>(key, value);
                return;
            }
        }

        list.Add(new KeyValuePair<string, T>(key, value));
    }
}

/// <summary>How a value that a session changed without knowing the stored one is put into the store once it opens.</summary>
public enum MergeRule
{
    /// <summary>The session's value replaces the stored one.</summary>
    Latest,

    /// <summary>What the session added or took away goes onto the stored value (a balance), kept between 0 and <see cref="int.MaxValue"/>.</summary>
    Added,

    /// <summary>The higher of the two stays (an unlock, an ownership flag): never lowered.</summary>
    Highest,
}

/// <summary>
/// The rule of each integer key for a store that comes back after the session played on without it; every
/// key not named, and every string, follows <see cref="MergeRule.Latest"/>.
/// </summary>
public sealed class ProgressMerge
{
    private readonly Dictionary<string, MergeRule> _rules;

    /// <summary>The rules of the named keys.</summary>
    public ProgressMerge(IEnumerable<KeyValuePair<string, MergeRule>> rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        _rules = new Dictionary<string, MergeRule>(rules, StringComparer.Ordinal);
    }

    /// <summary>Every key follows <see cref="MergeRule.Latest"/>.</summary>
    public static ProgressMerge LatestWins { get; } = new([]);

    /// <summary>The rule of the integer key <paramref name="key"/>.</summary>
    public MergeRule RuleFor(string key) => _rules.GetValueOrDefault(key, MergeRule.Latest);

    /// <summary>
    /// The value to store under <paramref name="key"/>: the session moved it from <paramref name="before"/>
    /// (what it read when it first changed it) to <paramref name="now"/>, and the store holds <paramref name="stored"/>.
    /// </summary>
    public int Merge(string key, int stored, int before, int now) => RuleFor(key) switch
    {
        MergeRule.Added => (int)Math.Clamp((long)stored + ((long)now - before), 0, int.MaxValue),
        MergeRule.Highest => Math.Max(stored, now),
        _ => now,
    };
}
