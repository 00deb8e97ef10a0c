using System.Globalization;
using System.Text;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Engine.Diagnostics;

/// <summary>
/// The debug log: plain text lines to standard output and, when a file is attached, to <c>game.log</c>
/// in the data folder. The file is rotated when it grows past <see cref="MaxFileBytes"/>. The last lines
/// stay in memory so tests and the console can read them.
/// </summary>
/// <remarks>
/// A line is always one line: control characters in it (a newline from a settings key, an escape
/// sequence from a file name) are written escaped, as <c>\n</c>, <c>\r</c>, <c>\t</c> or <c>\xNN</c>,
/// so text from outside can neither start a line of its own nor drive a terminal; a line without them is
/// written exactly as given. Whatever stands at the log's name that is not a regular file (a link, a
/// folder, a pipe) is moved aside with one line before the file is opened, never followed; so is a link
/// or a pipe at the rotated name, which the rotation would otherwise replace. Writing a line never throws: a console that is closed or broken is left alone from its
/// first refusal on, and the file goes on taking lines. When the file refuses a line (a full disk, a vanished folder) the console
/// is told once, the file is tried again with the next line, and the console is told again when the file
/// takes lines once more. A file that cannot be rotated is said so once and kept growing up to
/// <see cref="HardLimitBytes"/>, past which lines go to the console only.
/// </remarks>
public sealed class GameLog : IDisposable
{
    /// <summary>Size at which the log file is rotated to <c>game.log.1</c>.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Size past which a log file that cannot be rotated takes no more lines.</summary>
    public const long HardLimitBytes = 2 * MaxFileBytes;

    private const int KeptLines = 512;

    private readonly Queue<string> _recent = new();
    private readonly Lock _lock = new();
    private FileStream? _file;
    private string? _path;
    private int _unfiled;
    private int _missed;
    private bool _fileFailing;
    private bool _rotateFailing;
    private bool _overLimit;
    private bool _consoleBroken;

    /// <summary>Whether lines also go to standard output.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>The clock that stamps the name of something moved aside from the log's place.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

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

    /// <summary>
    /// Also writes lines to <paramref name="path"/> (appending; an old file that is too big is rotated
    /// first), starting with the kept lines written before any file was attached.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened; lines keep going to the console only.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public void AttachFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_lock)
        {
            CloseFile();
            _path = null;
            if (DataFiles.MoveAsideIfNotAFile(path, Time) is { } aside)
            {
                // Kept before the file is attached: the file takes it first thing, with the earlier lines.
                Notice("Warning: " + aside);
            }

            if (new FileInfo(path) is { Exists: true, Length: > MaxFileBytes })
            {
                try
                {
                    if (MoveRotatedAside(path) is { } rotatedAside)
                    {
                        Notice(rotatedAside);
                    }

                    File.Move(path, path + ".1", overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The first line written tries again and says why it cannot.
                }
            }

            _file = OpenFile(path);
            _path = path;
            var earlier = Math.Min(_unfiled, _recent.Count);
            _unfiled = 0;
            string[] kept = [.. _recent];
            for (var i = kept.Length - earlier; i < kept.Length; i++)
            {
                WriteToFile(kept[i]);
            }
        }
    }

    /// <summary>Writes a line exactly as given.</summary>
    public void Info(string line) => Write(line);

    /// <summary>Writes a warning line.</summary>
    public void Warn(string line) => Write("Warning: " + line);

    /// <summary>Writes an error line.</summary>
    public void Error(string line) => Write("Error: " + line);

    /// <summary>
    /// Writes an error line: <paramref name="line"/> followed by the type and message of
    /// <paramref name="exception"/>, then its stack trace one line per frame, then each inner exception
    /// the same way.
    /// </summary>
    public void Error(string line, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        lock (_lock)
        {
            var prefix = "Error: " + line;
            for (var e = exception; e is not null; e = e.InnerException)
            {
                Write(prefix + e.GetType().FullName + ": " + e.Message);
                foreach (var frame in (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    Write(frame.TrimEnd('\r'));
                }

                prefix = " ---> ";
            }
        }
    }

    /// <summary>
    /// <paramref name="line"/> as the log writes it: control characters escaped (<c>\n</c>, <c>\r</c>,
    /// <c>\t</c>, <c>\e</c>, otherwise <c>\xNN</c>, and the Unicode line and paragraph separators as
    /// <c>\u2028</c>, <c>\u2029</c>); the same string when there are none.
    /// </summary>
    public static string Escape(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var first = 0;
        while (first < line.Length && !NeedsEscape(line[first]))
        {
            first++;
        }

        if (first == line.Length)
        {
            return line;
        }

        var text = new StringBuilder(line.Length + 16);
        text.Append(line, 0, first);
        for (var i = first; i < line.Length; i++)
        {
            var c = line[i];
            if (!NeedsEscape(c))
            {
                text.Append(c);
                continue;
            }

            text.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\u001b' => "\\e",
                _ => c > 0xFF
                    ? string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}")
                    : string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}"),
            });
        }

        return text.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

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
        line = Escape(line);
        lock (_lock)
        {
            Keep(line);
            if (_path is null)
            {
                _unfiled++;
                return;
            }

            WriteToFile(line);
        }
    }

    // A line about the log file itself: kept and shown, never written to the file that refused it.
    private void Notice(string line)
    {
        line = Escape(line);
        Keep(line);
        if (_path is null)
        {
            _unfiled++;
        }
    }

    private void Keep(string line)
    {
        _recent.Enqueue(line);
        if (_recent.Count > KeptLines)
        {
            _recent.Dequeue();
        }

        if (WriteToConsole && !_consoleBroken)
        {
            try
            {
                Console.Out.WriteLine(line);
            }
#pragma warning disable CA1031 // Whatever a closed or broken console throws, the game goes on without it.
            catch (Exception)
#pragma warning restore CA1031
            {
                // Closed (started with >&-), a pipe whose reader has gone, a terminal that went away: the
                // console is not tried again, and the file keeps every line.
                _consoleBroken = true;
            }
        }
    }

    private void WriteToFile(string line)
    {
        if (_overLimit && !TryRotate())
        {
            _missed++;
            return;
        }

        try
        {
            _file ??= OpenChecked();
            _file.Write(Encoding.UTF8.GetBytes(line + "\n"));
            if (_fileFailing)
            {
                _fileFailing = false;
                var back = Escape($"The log file {_path} takes lines again; {_missed} {(_missed == 1 ? "line" : "lines")} before this one went to the console only.");
                _missed = 0;
                Keep(back);
                _file.Write(Encoding.UTF8.GetBytes(back + "\n"));
            }

            if (_file.Length > MaxFileBytes)
            {
                TryRotate();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile();
            _missed++;
            if (!_fileFailing)
            {
                _fileFailing = true;
                Notice($"Warning: the log file {_path} cannot be written ({e.Message}); lines go to the console only until it can.");
            }
        }
    }

    private bool TryRotate()
    {
        var length = _file?.Length ?? new FileInfo(_path!).Length;
        CloseFile();
        try
        {
            var rotatedAside = MoveRotatedAside(_path!);
            File.Move(_path!, _path + ".1", overwrite: true);
            _file = OpenChecked();
            if (rotatedAside is not null)
            {
                var line = Escape(rotatedAside);
                Keep(line);
                _file.Write(Encoding.UTF8.GetBytes(line + "\n"));
            }

            _rotateFailing = false;
            _overLimit = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_rotateFailing)
            {
                _rotateFailing = true;
                var line = Escape($"Warning: the log file {_path} cannot be rotated to {_path}.1 ({e.Message}); it grows up to {HardLimitBytes / (1024 * 1024)} MiB, then lines go to the console only.");
                Notice(line);
                try
                {
                    // The file itself still takes lines; whoever reads it should learn why it grows.
                    _file = OpenChecked();
                    _file.Write(Encoding.UTF8.GetBytes(line + "\n"));
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    CloseFile();
                }
            }

            if (length >= HardLimitBytes && !_overLimit)
            {
                _overLimit = true;
                Notice(string.Create(CultureInfo.InvariantCulture, $"Warning: the log file {_path} has reached {HardLimitBytes / (1024 * 1024)} MiB and cannot be rotated; lines go to the console only."));
            }

            return false;
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered, so nothing is lost that the failed write did not already lose.
        }

        _file = null;
    }

    // The log's own file, opened again (after a refused write or a rotation): whatever took its place that
    // is not a regular file is moved aside first, and the file's first line says so.
    private FileStream OpenChecked()
    {
        var aside = DataFiles.MoveAsideIfNotAFile(_path!, Time);
        var file = OpenFile(_path!);
        if (aside is not null)
        {
            var line = Escape("Warning: " + aside);
            Keep(line);
            file.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }

        return file;
    }

    // A rotation renames the log over its rotated name, which would replace (delete) a link or a pipe
    // there: those are moved aside first. A folder there makes the rename fail, which the log says.
    private string? MoveRotatedAside(string path) =>
        DataFiles.KindOf(path + ".1") != EntryKind.Folder && DataFiles.MoveAsideIfNotAFile(path + ".1", Time) is { } aside ? "Warning: " + aside : null;

    // Unbuffered: a line reaches the file when it is written, and a refused write leaves nothing behind
    // for a later close to fail on.
    private static FileStream OpenFile(string path) => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (_lock)
        {
            CloseFile();
            _path = null;
        }
    }
}
