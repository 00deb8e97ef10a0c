namespace CheckpointRush.Desktop;

/// <summary>The program's entry point.</summary>
public static class Program
{
    /// <summary>Runs the command line; see README.md for the flags and exit codes.</summary>
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        StartupTrace.Step("main");
        return Cli.Run(args, Console.In, Console.Out, Console.Error);
    }
}
