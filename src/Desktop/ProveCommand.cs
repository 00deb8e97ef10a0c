using System.Globalization;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Desktop;

/// <summary>
/// The <c>prove FILE</c> command: drives one course file headless with every vehicle, as the keyboard
/// player and as the expert, prints how each run ended and keeps the verdict in the data folder, where
/// the level list finds it.
/// </summary>
public static class ProveCommand
{
    /// <summary>The keyboard player finishes the course with at least one vehicle.</summary>
    public const int Proven = 0;

    /// <summary>The keyboard player finishes the course with no vehicle.</summary>
    public const int Unproven = 1;

    /// <summary>The file cannot be read or breaks one of the course rules (or the data folder named is wrong).</summary>
    public const int Broken = 2;

    /// <summary>Proves <paramref name="file"/> and prints the runs on <paramref name="output"/>; returns the exit code.</summary>
    public static int Run(string file, string? dataDir, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string folder;
        try
        {
            folder = DataFolder.Resolve(dataDir);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return Broken;
        }

        CourseData course;
        CourseVerdict verdict;
        try
        {
            course = CourseLoader.LoadOwn(file);
            verdict = CourseProof.Prove(file, Environment.ProcessorCount);
        }
        catch (CourseFormatException e)
        {
            error.WriteLine($"{file} cannot be proven: {e.Message}");
            return Broken;
        }

        output.Write(Format(verdict, course));
        try
        {
            CourseProof.Store(folder, verdict);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The verdict could not be kept in {folder}: {e.Message}");
        }

        return verdict.Proven ? Proven : Unproven;
    }

    /// <summary>The runs of <paramref name="verdict"/> as the command prints them, one line each, then the verdict.</summary>
    public static string Format(CourseVerdict verdict, CourseData course)
    {
        ArgumentNullException.ThrowIfNull(verdict);
        ArgumentNullException.ThrowIfNull(course);
        var c = CultureInfo.InvariantCulture;
        var vehicles = GameContent.Shipped.Vehicles;
        using var text = new StringWriter(c);
        text.WriteLine($"{verdict.File} \"{course.Name}\" (level {course.Level}): {vehicles.Count} vehicles, keyboard player and expert, 1/{CourseProof.ProofHz} s frames");
        text.WriteLine($"{"vehicle",-10} {"driver",-8} {"finished",-8} {"slack",5}  {"score",9}  cause, where");
        var finishers = new List<string>();
        foreach (var run in verdict.Runs)
        {
            var name = run.Vehicle >= 1 && run.Vehicle <= vehicles.Count ? vehicles[run.Vehicle - 1].Tuning.Name : run.Vehicle.ToString(c);
            var slack = run.Finished ? run.Slack.ToString("0%", c) : "-";
            var why = run.Finished ? "" : $"{run.Cause}, {run.Place}";
            text.WriteLine($"{name,-10} {run.Driver,-8} {(run.Finished ? "yes" : "no"),-8} {slack,5}  {run.Score + "/" + run.Required,9}  {why}".TrimEnd());
            if (run.Finished && run.Driver == CourseProof.Keyboard)
            {
                finishers.Add(name);
            }
        }

        text.WriteLine(verdict.Proven
            ? $"proven: the keyboard player finishes with {finishers.Count} of {vehicles.Count} vehicles ({string.Join(", ", finishers)})."
            : "unproven: the keyboard player finishes with no vehicle.");
        return text.ToString();
    }
}
