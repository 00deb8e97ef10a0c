using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Engine.Tests.Storage;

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
