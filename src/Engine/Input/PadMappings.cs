using System.Globalization;
using System.Text;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Engine.Input;

/// <summary>The player's own pad mappings, checked line by line: the text to hand the window system and what was wrong.</summary>
/// <param name="Text">The valid mapping lines, one a line, in the order read.</param>
/// <param name="Count">How many mapping lines <paramref name="Text"/> holds.</param>
/// <param name="Names">The pad name of each mapping line.</param>
/// <param name="Problems">One line for each line that was skipped, naming where it was and why.</param>
public sealed record PadMappingSet(string Text, int Count, IReadOnlyList<string> Names, IReadOnlyList<string> Problems);

/// <summary>
/// Pad mappings in the SDL game controller format (<c>gamecontrollerdb.txt</c>): a line per pad of a
/// 32-digit hexadecimal GUID, the pad's name and <c>name:value</c> fields, for example
/// <c>03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,platform:Linux,</c>. Blank lines and
/// lines starting with <c>#</c> are passed over; any other line that is not of that form is skipped and said.
/// They come from the file <see cref="FileName"/> in the data folder and from the environment variable
/// <see cref="Variable"/>, as SDL programs read them, and add to (or replace, for the same GUID) the
/// window system's built-in table.
/// </summary>
public static class PadMappings
{
    /// <summary>Name of the mappings file in the data folder.</summary>
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>Environment variable whose value holds more mapping lines.</summary>
    public const string Variable = "SDL_GAMECONTROLLERCONFIG";

    /// <summary>Largest mappings file read (the community database is well under a megabyte).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Longest mapping line taken; a real one is a few hundred characters.</summary>
    public const int MaxLineLength = 2048;

    private const int GuidLength = 32;
    private const int ProblemsSaid = 5;

    /// <summary>Checks the lines of <paramref name="text"/>; <paramref name="source"/> names where it came from in the problems.</summary>
    public static PadMappingSet Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var kept = new StringBuilder();
        var names = new List<string>();
        var problems = new List<string>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (Problem(line) is { } problem)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{source} line {number}: {problem}"));
                continue;
            }

            kept.Append(line).Append('\n');
            names.Add(line.Split(',')[1].Trim());
        }

        return new PadMappingSet(kept.ToString(), names.Count, names, problems);
    }

    /// <summary>Why <paramref name="line"/> (not blank, not a comment) is not a mapping line, or null when it is one.</summary>
    public static string? Problem(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.Length > MaxLineLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"longer than {MaxLineLength} characters");
        }

        foreach (var c in line)
        {
            if (char.IsControl(c) && c != '\t')
            {
                return "holds a control character";
            }
        }

        var fields = line.Split(',');
        if (fields[0].Length != GuidLength || !fields[0].All(char.IsAsciiHexDigit))
        {
            return string.Create(CultureInfo.InvariantCulture, $"does not start with a {GuidLength}-digit hexadecimal GUID");
        }

        if (fields.Length < 3 || fields[1].Trim().Length == 0)
        {
            return "has no pad name after the GUID";
        }

        var mapped = 0;
        for (var i = 2; i < fields.Length; i++)
        {
            var field = fields[i].Trim();
            if (field.Length == 0 && i == fields.Length - 1)
            {
                // The usual trailing comma.
                continue;
            }

            var colon = field.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || colon == field.Length - 1)
            {
                return $"field \"{Shorten(field)}\" is not name:value";
            }

            mapped++;
        }

        return mapped == 0 ? "maps nothing" : null;
    }

    /// <summary>
    /// Reads the mappings file in <paramref name="dataFolder"/> (a regular file only, at most
    /// <see cref="MaxFileBytes"/>) and the variable <see cref="Variable"/>, and logs how many lines each gave
    /// and which were skipped. A file that cannot be read is said and left out.
    /// </summary>
    public static PadMappingSet Load(string dataFolder, IHostEnvironment environment, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FileName);
        var fromFile = new PadMappingSet("", 0, [], []);
        try
        {
            if (DataFiles.KindOf(path, followLinks: true) != EntryKind.None)
            {
                var bytes = DataFiles.ReadRegular(path, MaxFileBytes);
                if (bytes.Length > MaxFileBytes)
                {
                    log.Warn(string.Create(CultureInfo.InvariantCulture, $"Pad mappings file {path} is too large (over {MaxFileBytes / (1024 * 1024)} MiB); it is not used."));
                }
                else
                {
                    fromFile = Parse(Encoding.UTF8.GetString(bytes), path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder, a pipe or a device under the name is never opened (ReadRegular refuses it).
            log.Warn($"Pad mappings file {path} cannot be read ({e.Message}); it is not used.");
        }

        var fromVariable = environment.Variable(Variable) is { Length: > 0 } value ? Parse(value, Variable) : new PadMappingSet("", 0, [], []);
        var all = new PadMappingSet(fromFile.Text + fromVariable.Text, fromFile.Count + fromVariable.Count, [.. fromFile.Names, .. fromVariable.Names], [.. fromFile.Problems, .. fromVariable.Problems]);
        if (all.Count > 0)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Pad mappings: {fromFile.Count} from {path}, {fromVariable.Count} from {Variable}."));
        }

        for (var i = 0; i < all.Problems.Count && i < ProblemsSaid; i++)
        {
            log.Warn("Pad mapping skipped: " + all.Problems[i] + ".");
        }

        if (all.Problems.Count > ProblemsSaid)
        {
            log.Warn(string.Create(CultureInfo.InvariantCulture, $"{all.Problems.Count - ProblemsSaid} more pad mapping lines skipped."));
        }

        return all;
    }

    private static string Shorten(string field) => field.Length > 40 ? string.Concat(field.AsSpan(0, 37), "...") : field;
}
