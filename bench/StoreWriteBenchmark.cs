using System.Diagnostics;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;
using Microsoft.Win32.SafeHandles;

namespace CheckpointRush.Bench;

/// <summary>
/// One durable progress write (a changed value, committed before the call returns) against the floor the
/// disk sets: a raw 4 KiB write and sync of a file in the same folder, measured pair by pair.
/// </summary>
public sealed class StoreWriteBenchmark : IBenchmark
{
    private const int Writes = 300;
    private const int Sessions = 20;

    public string Name => "store";

    public void Run(BenchReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var folder = Path.Combine(Path.GetTempPath(), "cr-bench-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var log = new GameLog { WriteToConsole = false };
            var store = ProgressStoreOpener.Open(folder, log, TimeProvider.System);
            var raw = new double[Writes];
            var durable = new double[Writes];
            var block = new byte[4096];
            using (var file = File.OpenHandle(Path.Combine(folder, "raw.bin"), FileMode.Create, FileAccess.ReadWrite))
            {
                RandomAccess.Write(file, block, 0);
                RandomAccess.FlushToDisk(file);
                for (var i = 0; i < Writes; i++)
                {
                    durable[i] = Time(() => store.SetInt("TotalEarning", i + 1));
                    raw[i] = Time(() => RawSync(file, block, i));
                }
            }

            store.Dispose();
            var d = report.Add("store.durable write", durable, "us");
            var r = report.Add("store.raw 4 KiB write and sync", raw, "us");
            report.Add("store.durable write / raw sync", [d.Median / r.Median], "ratio");
            report.Add("store.durable write p95", [WindowFrameBenchmark.Percentile(durable, 0.95)], "us");
            report.Add("store.raw 4 KiB write and sync p95", [WindowFrameBenchmark.Percentile(raw, 0.95)], "us");

            // A session writes a few times at most (a run's end, a purchase), so its first write counts:
            // the store opened again on the same folder, as the next start of the game opens it.
            var first = new double[Sessions];
            for (var i = 0; i < Sessions; i++)
            {
                using var session = ProgressStoreOpener.Open(folder, log, TimeProvider.System);
                first[i] = Time(() => session.SetInt("TotalEarning", -i));
            }

            report.Add("store.first durable write of a session", first, "us");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void RawSync(SafeFileHandle file, byte[] block, int i)
    {
        block[0] = (byte)i;
        RandomAccess.Write(file, block, 0);
        RandomAccess.FlushToDisk(file);
    }

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
}
