using CheckpointRush.Engine.Diagnostics;

namespace CheckpointRush.Engine.Storage;

/// <summary>
/// The progress of a data folder whose file cannot be opened for writing: it starts from whatever of the
/// file could be read, keeps every change in memory, tries to open the file again on each change and on
/// <see cref="RetrySave"/>, and once it can, writes this session's changes into it and hands over to it.
/// </summary>
/// <remarks>
/// Only the changes are written, never the whole memory: when the file could not be read at the start,
/// the values it holds are kept and this session's changes go on top of them, each integer by its
/// <see cref="ProgressMerge"/> rule: a balance gets what the session added or spent since it first
/// changed it, an unlock is never lowered, anything else takes the session's value. The session's
/// changes are written as one change.
/// </remarks>
internal sealed class PendingProgressStore : IProgressStore
{
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, string> _strings;
    private readonly HashSet<string> _changedInts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changedStrings = new(StringComparer.Ordinal);

    // What each changed integer read before the session first changed it: the ground of its change.
    private readonly Dictionary<string, int> _before = new(StringComparer.Ordinal);
    private readonly ProgressMerge _merge;
    private readonly GameLog _log;
    private readonly Func<FileStream?, ProgressStoreOpener.Attempt> _reopen;
    private StoreProblem _problem;
    private FileStream? _lock;
    private SqliteProgressStore? _saved;
    private bool _cleared;
    private bool _disposed;

    public PendingProgressStore(
        GameLog log,
        StoreProblem problem,
        FileStream? folderLock,
        (Dictionary<string, int> Ints, Dictionary<string, string> Strings)? seed,
        Func<FileStream?, ProgressStoreOpener.Attempt> reopen,
        ProgressMerge? merge = null)
    {
        _log = log;
        _merge = merge ?? ProgressMerge.LatestWins;
        _problem = problem;
        _lock = folderLock;
        _reopen = reopen;
        _ints = seed?.Ints ?? new Dictionary<string, int>(StringComparer.Ordinal);
        _strings = seed?.Strings ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>The store that took over once the file could be opened, or null while the changes are only in memory.</summary>
    internal SqliteProgressStore? Saved => _saved;

    /// <inheritdoc/>
    public string? SaveProblem => _saved is null ? _problem.Reason : _saved.SaveProblem;

    /// <inheritdoc/>
    public int GetInt(string key) => _saved?.GetInt(key) ?? _ints.GetValueOrDefault(key);

    /// <inheritdoc/>
    public string GetString(string key) => _saved?.GetString(key) ?? _strings.GetValueOrDefault(key) ?? "";

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_saved is not null)
        {
            _saved.SetInt(key, value);
            return;
        }

        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        ChangeInt(key, value);
        TrySave();
    }

    /// <inheritdoc/>
    public void SetInts(string firstKey, int firstValue, string secondKey, int secondValue)
    {
        ArgumentNullException.ThrowIfNull(firstKey);
        ArgumentNullException.ThrowIfNull(secondKey);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_saved is not null)
        {
            _saved.SetInts(firstKey, firstValue, secondKey, secondValue);
            return;
        }

        // Both change in memory before the one attempt to save, which writes them together.
        ChangeInt(firstKey, firstValue);
        ChangeInt(secondKey, secondValue);
        TrySave();
    }

    /// <inheritdoc/>
    public void Write(ProgressChanges changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_saved is not null)
        {
            _saved.Write(changes);
            return;
        }

        // Every value changes in memory before the one attempt to save, which writes them together. A value
        // written as it already reads is no change of this session's.
        foreach (var (key, value) in changes.Ints)
        {
            if (!_ints.TryGetValue(key, out var old) || old != value)
            {
                ChangeInt(key, value);
            }
        }

        foreach (var (key, value) in changes.Strings)
        {
            if (!_strings.TryGetValue(key, out var old) || old != value)
            {
                _strings[key] = value;
                _changedStrings.Add(key);
            }
        }

        TrySave();
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_saved is not null)
        {
            _saved.SetString(key, value);
            return;
        }

        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _strings[key] = value;
        _changedStrings.Add(key);
        TrySave();
    }

    /// <inheritdoc/>
    public IReadOnlyList<ProgressEntry> Entries() => _saved?.Entries() ?? ProgressEntry.Listing(_ints, _strings);

    /// <inheritdoc/>
    public void Clear()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_saved is not null)
        {
            _saved.Clear();
            return;
        }

        _ints.Clear();
        _strings.Clear();
        _changedInts.Clear();
        _changedStrings.Clear();
        _before.Clear();
        _cleared = true;
        TrySave();
    }

    /// <inheritdoc/>
    public void RetrySave()
    {
        if (_disposed)
        {
            return;
        }

        if (_saved is not null)
        {
            _saved.RetrySave();
        }
        else
        {
            TrySave();
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_saved is null && HasChanges)
        {
            TrySave();
            if (_saved is null)
            {
                _log.Error($"Progress could not be saved to {_problem.Path} before closing ({_problem.FullReason}); this session's changes are lost.");
            }
        }

        _disposed = true;
        _saved?.Dispose();
        _lock?.Dispose();
        _lock = null;
    }

    private void ChangeInt(string key, int value)
    {
        _before.TryAdd(key, _ints.GetValueOrDefault(key));
        _ints[key] = value;
        _changedInts.Add(key);
    }

    private bool HasChanges => _cleared || _changedInts.Count > 0 || _changedStrings.Count > 0;

    private void TrySave()
    {
        ProgressStoreOpener.Attempt attempt;
        try
        {
            attempt = _reopen(_lock);
        }
        catch (StoreInUseException)
        {
            // Another copy of the game started on the folder meanwhile; its file is not this copy's to write.
            _problem = _problem with { Reason = "another running copy of the game holds the progress" };
            return;
        }

        if (attempt.Store is not { } store)
        {
            _lock ??= attempt.Lock;
            _problem = new StoreProblem(attempt.Path, attempt.Reason, attempt.Detail);
            return;
        }

        _lock = null;
        if (_cleared)
        {
            store.Clear();
        }

        var changes = new ProgressChanges();
        foreach (var key in _changedInts)
        {
            changes.SetInt(key, _merge.Merge(key, store.GetInt(key), _before[key], _ints[key]));
        }

        foreach (var key in _changedStrings)
        {
            changes.SetString(key, _strings[key]);
        }

        store.Write(changes);
        _saved = store;
        _log.Info($"Progress can be saved to {store.FilePath} again; this session's changes are saved.");
    }
}
