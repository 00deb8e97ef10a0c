using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Game.Tests.Play;

public sealed class RunArchiveTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_latest_twenty_replays_and_every_record_run_are_kept()
    {
        using var log = new GameLog { WriteToConsole = false };
        using var records = new MemoryRunRecords();
        var archive = new RunArchive { Folder = _folder };
        var start = new DateTime(2026, 12, 24, 1, 0, 0, DateTimeKind.Local);
        var names = new List<string>();
        for (var i = 0; i < 25; i++)
        {
            var name = archive.NameFor(start.AddSeconds(i), 1, 4);
            names.Add(name);
            if (i == 2)
            {
                // The third run is the record of its level and vehicle.
                records.Offer(new RunRecord(1, 4, 30000, [], 300, start, name));
            }

            archive.Save(name, new ReplayFile { Level = 1, Vehicle = 4 }, records, log);
        }

        var kept = Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal([names[2], .. names[5..]], kept);
        Assert.Empty(log.Recent);
        Assert.Equal(1, ReplayFile.Read(Path.Combine(_folder, names[2])).Level);
    }

    [Fact]
    public void Runs_that_begin_in_the_same_millisecond_get_names_of_their_own_in_the_order_they_began()
    {
        var archive = new RunArchive { Folder = _folder };
        var at = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        var first = archive.NameFor(at, 1, 4);
        var second = archive.NameFor(at, 1, 4);
        Assert.NotEqual(first, second);
        Assert.True(string.CompareOrdinal(first, second) < 0);
    }
}
