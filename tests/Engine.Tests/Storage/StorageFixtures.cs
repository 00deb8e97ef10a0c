using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, deleted with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cr-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A store a failing test left open; the temp folder is cleaned by the system later.
        }
    }
}

/// <summary>A clock that stands still at one moment, in UTC so file names do not depend on the machine.</summary>
public sealed class FixedTime(DateTimeOffset utc) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => utc;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>An environment a test fills in by hand.</summary>
public sealed class FakeEnvironment(HostOs os = HostOs.Linux, string home = "/home/player") : IHostEnvironment
{
    public Dictionary<string, string> Variables { get; } = [];

    public HostOs Os => os;

    public string HomeFolder => home;

    public string? Variable(string name) => Variables.GetValueOrDefault(name);
}

public static class QuietLog
{
    public static GameLog Create() => new() { WriteToConsole = false };
}
