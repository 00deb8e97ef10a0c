namespace CheckpointRush.Game.Content;

/// <summary>A course file that cannot be played: the message names the file, the field and what is wrong with it.</summary>
public sealed class CourseFormatException : Exception
{
    public CourseFormatException()
        : this("", "", "malformed course file")
    {
    }

    public CourseFormatException(string message)
        : this("", "", message)
    {
    }

    public CourseFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "";
        Field = "";
    }

    public CourseFormatException(string file, string field, string problem, Exception? innerException = null)
        : base(Compose(file, field, problem), innerException)
    {
        File = file;
        Field = field;
    }

    /// <summary>The file's name, without its folder.</summary>
    public string File { get; }

    /// <summary>The path of the field inside the file, such as "checkpoints[2].position".</summary>
    public string Field { get; }

    private static string Compose(string file, string field, string problem)
    {
        if (file.Length == 0)
        {
            return problem;
        }

        return field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}";
    }
}
