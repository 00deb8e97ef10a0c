namespace CheckpointRush.WindowTests;

/// <summary>
/// A test that opens the game window. Without a display it is skipped with the reason, except under CI
/// (CI=true), where a missing display is a failure rather than a skip.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.DisplayAvailable && !GameProcess.IsCi)
        {
            Skip = "No display (DISPLAY is unset): run under xvfb-run, or set CI=true to require the window tests.";
        }
    }
}

/// <summary>A window test with rows: skipped, like <see cref="WindowFactAttribute"/>, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.DisplayAvailable && !GameProcess.IsCi)
        {
            Skip = "No display (DISPLAY is unset): run under xvfb-run, or set CI=true to require the window tests.";
        }
    }
}
