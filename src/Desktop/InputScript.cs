using System.Globalization;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop;

/// <summary>A line of an input script that cannot be read; the message names the file and the line.</summary>
public sealed class InputScriptException : Exception
{
    /// <summary>Makes the exception.</summary>
    public InputScriptException(string message)
        : base(message)
    {
    }

    /// <summary>Makes the exception.</summary>
    public InputScriptException()
    {
    }

    /// <summary>Makes the exception.</summary>
    public InputScriptException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>What one script line does.</summary>
public enum ScriptActionKind
{
    /// <summary>Press the live button on the named object.</summary>
    Click,

    /// <summary>Tap a key for one frame.</summary>
    Key,

    /// <summary>Hold a key down for a number of frames.</summary>
    Hold,
}

/// <summary>One action of an input script, at a frame (the first frame of the run is frame 0).</summary>
public readonly record struct ScriptAction(int Frame, ScriptActionKind Kind, string Target, Key Key, int Frames, int Line);

/// <summary>
/// Scripted input replayed at given frames, for repeatable runs and window tests. One action per line:
/// <c>FRAME click OBJECT_NAME</c>, <c>FRAME key KEY</c> or <c>FRAME hold KEY FRAMES</c>; <c>#</c> starts
/// a comment. Key names are those of <see cref="Key"/> (A, Enter, Escape, Digit1, F5, …), in any case.
/// </summary>
public sealed class InputScript
{
    private readonly ScriptAction[] _actions;
    private readonly List<(Key Key, int Until)> _held = [];
    private int _next;

    private InputScript(string source, ScriptAction[] actions)
    {
        Source = source;
        _actions = actions;
    }

    /// <summary>The file (or name) the script came from.</summary>
    public string Source { get; }

    /// <summary>The actions in frame order.</summary>
    public IReadOnlyList<ScriptAction> Actions => _actions;

    /// <summary>Largest script file that is read: 1 MiB.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Longest line, in characters.</summary>
    public const int MaxLineLength = 200;

    /// <summary>Latest frame an action may be at (about 46 hours at 60 frames a second).</summary>
    public const int MaxFrame = 10_000_000;

    /// <summary>Most frames a key may be held.</summary>
    public const int MaxHoldFrames = 10_000_000;

    private const int MaxWordShown = 40;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads the script file at <paramref name="path"/>: only a regular file (a pipe or a device is refused
    /// unopened), and one over <see cref="MaxFileBytes"/> is refused before it is read whole. A UTF-8
    /// byte-order mark at the start is skipped.
    /// </summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            var bytes = DataFiles.ReadRegular(path, MaxFileBytes);
            if (bytes.Length > MaxFileBytes)
            {
                throw new InputScriptException($"{path}: the input script is larger than {MaxFileBytes / (1024 * 1024)} MiB");
            }

            var start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes, start, bytes.Length - start);
        }
        catch (NotARegularFileException e)
        {
            throw new InputScriptException($"{path}: cannot read the input script (it is {DataFiles.Describe(e.Kind)}, not a regular file)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: cannot read the input script ({e.Message})", e);
        }

        return Parse(text, path);
    }

    /// <summary>Reads a script from <paramref name="text"/>; <paramref name="source"/> names it in errors.</summary>
    public static InputScript Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i];
            if (line.Length > MaxLineLength)
            {
                throw new InputScriptException($"{source}:{number}: the line is {line.Length} characters long; a line holds at most {MaxLineLength}");
            }
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            actions.Add(ParseLine(words, source, number));
        }

        // Stable: actions of the same frame keep the order of the file.
        var sorted = actions.OrderBy(a => a.Frame).ToArray();
        return new InputScript(source, sorted);
    }

    private static ScriptAction ParseLine(string[] words, string source, int line)
    {
        InputScriptException Fail(string problem) => new($"{source}:{line}: {problem}");

        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame > MaxFrame)
        {
            throw Fail($"{Shown(words[0])} is not a frame number (0 to {MaxFrame})");
        }

        if (words.Length < 2)
        {
            throw Fail("missing action after the frame number: use click, key or hold");
        }

        var action = words[1].ToLowerInvariant();
        switch (action)
        {
            case "click":
                if (words.Length != 3)
                {
                    throw Fail("use FRAME click OBJECT_NAME");
                }

                return new ScriptAction(frame, ScriptActionKind.Click, words[2], Key.None, 0, line);
            case "key":
                if (words.Length != 3)
                {
                    throw Fail("use FRAME key KEY");
                }

                return new ScriptAction(frame, ScriptActionKind.Key, words[2], ParseKey(words[2], Fail), 0, line);
            case "hold":
                if (words.Length != 4)
                {
                    throw Fail("use FRAME hold KEY FRAMES");
                }

                var key = ParseKey(words[2], Fail);
                if (!int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1 || frames > MaxHoldFrames)
                {
                    throw Fail($"{Shown(words[3])} is not a number of frames (1 to {MaxHoldFrames})");
                }

                return new ScriptAction(frame, ScriptActionKind.Hold, words[2], key, frames, line);
            default:
                throw Fail($"unknown action {Shown(words[1])}: use click, key or hold");
        }
    }

    /// <summary>A word of the script as an error shows it: quoted, control characters escaped, cut short when long.</summary>
    internal static string Shown(string word)
    {
        var text = new System.Text.StringBuilder("\"");
        var shown = 0;
        foreach (var c in word)
        {
            if (shown++ == MaxWordShown)
            {
                text.Append('…');
                break;
            }

            if (char.IsControl(c) || c is '\\' or '"')
            {
                text.Append(c is '\\' or '"' ? "\\" + c : string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}"));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.Append('"').ToString();
    }

    private static Key ParseKey(string name, Func<string, InputScriptException> fail)
    {
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0]))
        {
            return key;
        }

        throw fail($"unknown key {Shown(name)} (keys are named like A, Enter, Escape, Space, Up, Digit1, F5)");
    }

    /// <summary>
    /// Applies the actions of frame <paramref name="frame"/> to <paramref name="host"/> just before the
    /// frame runs, and keeps held keys down until their time is over. A click on a button that is not
    /// live at that frame writes one log line and does nothing.
    /// </summary>
    public void Apply(int frame, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (frame >= _held[i].Until)
            {
                host.InputState.SetKey(_held[i].Key, false);
                _held.RemoveAt(i);
            }
            else
            {
                host.InputState.SetKey(_held[i].Key, true);
            }
        }

        while (_next < _actions.Length && _actions[_next].Frame <= frame)
        {
            var a = _actions[_next++];
            if (a.Frame < frame)
            {
                continue;
            }

            switch (a.Kind)
            {
                case ScriptActionKind.Click:
                    if (!host.Click(a.Target))
                    {
                        host.Log.Warn($"{Source}:{a.Line}: no live button {Shown(a.Target)} to click at frame {frame}.");
                    }

                    break;
                case ScriptActionKind.Key:
                    host.InputState.Tap(a.Key);
                    break;
                case ScriptActionKind.Hold:
                    host.InputState.SetKey(a.Key, true);
                    _held.Add((a.Key, frame + a.Frames));
                    break;
            }
        }
    }
}
