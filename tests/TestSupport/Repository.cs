namespace CheckpointRush.TestSupport;

/// <summary>The source tree the tests were built from.</summary>
public static class Repository
{
    /// <summary>The repository's root: the first folder above the tests that holds the solution file.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "CheckpointRush.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new DirectoryNotFoundException("The tests run outside the repository: no CheckpointRush.slnx above " + AppContext.BaseDirectory);
        }
    }
}
