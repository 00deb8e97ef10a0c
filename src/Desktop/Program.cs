using CheckpointRush.Engine.Raylib.Ui;

namespace CheckpointRush.Desktop;

/// <summary>The program's entry point.</summary>
public static class Program
{
    /// <summary>Runs the command line; see README.md for the flags and exit codes.</summary>
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        StartupTrace.Step("main");
        if (MayOpenWindow(args))
        {
            // The text's atlases take the processor a while and need nothing of the command line: other
            // cores make them while this one reads the command line, the settings and opens the window.
            FontAtlases.StartEarly();
        }

        return Cli.Run(args, Console.In, Console.Out, Console.Error);
    }

    // A run that shows no window (a progress command, help, a headless run) has no text to draw. A guess
    // that is wrong only costs or saves some work on other cores.
    private static bool MayOpenWindow(string[] args)
    {
        foreach (var a in args)
        {
            if (a is "--headless" or "progress" or "--help" or "-h" or "-?" or "/?" or "--version")
            {
                return false;
            }
        }

        return true;
    }
}
