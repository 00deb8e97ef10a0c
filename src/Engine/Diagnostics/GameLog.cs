namespace CheckpointRush.Engine.Diagnostics;

/// <summary>
/// The debug log: plain text lines to standard output and, when a file is attached, to <c>game.log</c>
/// in the data folder. The file is rotated when it grows past <see cref="MaxFileBytes"/>. The last lines
/// stay in memory so tests and the console can read them.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Size at which the log file is rotated to <c>game.log.1</c>.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const int KeptLines = 512;

    private readonly Queue<string> _recent = new();
    private readonly Lock _lock = new();
    private StreamWriter? _file;
    private string? _path;

    /// <summary>Whether lines also go to standard output.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_lock)
            {
                return [.. _recent];
            }
        }
    }

    /// <summary>Also writes lines to <paramref name="path"/>, rotating an old file that is too big.</summary>
    public void AttachFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_lock)
        {
            _file?.Dispose();
            _path = path;
            RotateIfLarge();
            _file = OpenFile(path);
        }
    }

    /// <summary>Writes a line exactly as given.</summary>
    public void Info(string line) => Write(line);

    /// <summary>Writes a warning line.</summary>
    public void Warn(string line) => Write("Warning: " + line);

    /// <summary>Writes an error line.</summary>
    public void Error(string line) => Write("Error: " + line);

    /// <summary>Whether any kept line contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (_lock)
        {
            foreach (var line in _recent)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Number of kept lines equal to <paramref name="line"/>.</summary>
    public int Count(string line)
    {
        lock (_lock)
        {
            var n = 0;
            foreach (var l in _recent)
            {
                if (l == line)
                {
                    n++;
                }
            }

            return n;
        }
    }

    private void Write(string line)
    {
        lock (_lock)
        {
            _recent.Enqueue(line);
            if (_recent.Count > KeptLines)
            {
                _recent.Dequeue();
            }

            if (WriteToConsole)
            {
                Console.Out.WriteLine(line);
            }

            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(line);
                    if (_file.BaseStream.Length > MaxFileBytes)
                    {
                        _file.Dispose();
                        _file = null;
                        RotateIfLarge();
                        _file = OpenFile(_path!);
                    }
                }
                catch (IOException)
                {
                    // A full disk or a vanished folder must not stop the game; the console still has the line.
                    _file?.Dispose();
                    _file = null;
                }
            }
        }
    }

    private void RotateIfLarge()
    {
        var info = new FileInfo(_path!);
        if (info.Exists && info.Length > MaxFileBytes)
        {
            File.Move(_path!, _path + ".1", overwrite: true);
        }
    }

    private static StreamWriter OpenFile(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
