using System.Globalization;
using System.Text;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Engine.Diagnostics;

/// <summary>
/// The debug log: plain text lines to the console and, when a file is attached, to <c>game.log</c>
/// in the data folder. Warnings and errors go to standard error, every other line to standard output. In
/// the file each line starts with the time it was written (<c>HH:mm:ss.fff</c>, local time); the console
/// and the kept lines have the text alone. The file is rotated when it grows past
/// <see cref="MaxFileBytes"/>. The last lines stay in memory so tests and the console can read them.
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

    /// <summary>The line that parts one session from the one before it in the file.</summary>
    public const string SessionSeparator = "----------------------------------------------------------------";

    private readonly Queue<(string Line, DateTimeOffset At)> _recent = new();
    private readonly Lock _lock = new();
    private FileStream? _file;
    private string? _path;
    private int _unfiled;
    private int _missed;
    private bool _fileFailing;
    private bool _rotateFailing;
    private bool _overLimit;
    private bool _outBroken;
    private bool _errorBroken;

    /// <summary>Whether lines also go to standard output.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>The clock that stamps the lines in the file and the name of something moved aside from the log's place.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_lock)
            {
                var lines = new List<string>(_recent.Count);
                foreach (var (line, _) in _recent)
                {
                    lines.Add(line);
                }

                return lines;
            }
        }
    }

    /// <summary>
    /// Also writes lines to <paramref name="path"/> (appending; an old file that is too big is rotated
    /// first), starting with the kept lines written before any file was attached. With
    /// <paramref name="sessionHeader"/> the session's own lines come first, in the file only: after
    /// <see cref="SessionSeparator"/> when the file already holds an earlier session.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened; lines keep going to the console only.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public void AttachFile(string path, IReadOnlyList<string>? sessionHeader = null)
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
            if (sessionHeader is { Count: > 0 })
            {
                var now = Time.GetLocalNow();
                if (_file.Length > 0)
                {
                    WriteToFile(SessionSeparator, now);
                }

                foreach (var line in sessionHeader)
                {
                    WriteToFile(Escape(line), now);
                }
            }

            var earlier = Math.Min(_unfiled, _recent.Count);
            _unfiled = 0;
            (string Line, DateTimeOffset At)[] kept = [.. _recent];
            for (var i = kept.Length - earlier; i < kept.Length; i++)
            {
                WriteToFile(kept[i].Line, kept[i].At);
            }
        }
    }

    /// <summary>Writes a line exactly as given.</summary>
    public void Info(string line) => Write(line, diagnostic: false);

    /// <summary>Writes a warning line.</summary>
    public void Warn(string line) => Write("Warning: " + line, diagnostic: true);

    /// <summary>Writes an error line.</summary>
    public void Error(string line) => Write("Error: " + line, diagnostic: true);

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
                Write(prefix + e.GetType().FullName + ": " + e.Message, diagnostic: true);
                foreach (var frame in (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    Write(frame.TrimEnd('\r'), diagnostic: true);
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
            foreach (var (line, _) in _recent)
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
            foreach (var (l, _) in _recent)
            {
                if (l == line)
                {
                    n++;
                }
            }

            return n;
        }
    }

    private void Write(string line, bool diagnostic)
    {
        line = Escape(line);
        lock (_lock)
        {
            var at = Keep(line, diagnostic);
            if (_path is null)
            {
                _unfiled++;
                return;
            }

            WriteToFile(line, at);
        }
    }

    // A line about the log file itself: kept and shown, never written to the file that refused it.
    private void Notice(string line)
    {
        line = Escape(line);
        Keep(line, diagnostic: true);
        if (_path is null)
        {
            _unfiled++;
        }
    }

    // Kept in memory and shown on the console: a warning or an error (diagnostic) on standard error, any
    // other line on standard output. Returns the time the line is stamped with in the file.
    private DateTimeOffset Keep(string line, bool diagnostic)
    {
        var at = Time.GetLocalNow();
        _recent.Enqueue((line, at));
        if (_recent.Count > KeptLines)
        {
            _recent.Dequeue();
        }

        if (WriteToConsole && !(diagnostic ? _errorBroken : _outBroken))
        {
            try
            {
                (diagnostic ? Console.Error : Console.Out).WriteLine(line);
            }
#pragma warning disable CA1031 // Whatever a closed or broken console throws, the game goes on without it.
            catch (Exception)
#pragma warning restore CA1031
            {
                // Closed (started with >&-), a pipe whose reader has gone, a terminal that went away: the
                // stream is not tried again, and the file keeps every line.
                _outBroken |= !diagnostic;
                _errorBroken |= diagnostic;
            }
        }

        return at;
    }

    // The line as the file holds it: the time, then the text.
    private static byte[] FileLine(string line, DateTimeOffset at) =>
        Encoding.UTF8.GetBytes(at.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line + "\n");

    private void WriteToFile(string line, DateTimeOffset at)
    {
        if (_overLimit && !TryRotate())
        {
            _missed++;
            return;
        }

        try
        {
            _file ??= OpenChecked();
            _file.Write(FileLine(line, at));
            if (_fileFailing)
            {
                _fileFailing = false;
                var back = Escape($"The log file {_path} takes lines again; {_missed} {(_missed == 1 ? "line" : "lines")} before this one went to the console only.");
                _missed = 0;
                _file.Write(FileLine(back, Keep(back, diagnostic: true)));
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
                _file.Write(FileLine(line, Keep(line, diagnostic: true)));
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
                    _file.Write(FileLine(line, Time.GetLocalNow()));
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
            file.Write(FileLine(line, Keep(line, diagnostic: true)));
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
