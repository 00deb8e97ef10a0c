using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Play;

/// <summary>Where the player's vehicle stood at one recorded frame, and how long the run had been driving then.</summary>
public readonly record struct GhostPose(int Frame, float RunSeconds, Vector3 Position, Quaternion Rotation);

/// <summary>A replay file that cannot be read, or that belongs to another game version or course.</summary>
public sealed class ReplayFileException : Exception
{
    /// <summary>Creates the exception with the line that says what is wrong.</summary>
    public ReplayFileException(string message) : base(message) { }

    /// <summary>Creates the exception with the line and the underlying failure.</summary>
    public ReplayFileException(string message, Exception inner) : base(message, inner) { }

    /// <summary>Creates the exception with a general message.</summary>
    public ReplayFileException() : base("The replay file cannot be read.") { }
}

/// <summary>
/// One recorded run: what it was played with (game version, course checksum, level, vehicle), the input
/// and length of every frame of the play scene, the vehicle's pose every few frames, and what the run
/// left in the store when it ended. The first line is a JSON header a person can read; the frames
/// follow, Brotli-compressed.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The format's name, the header's first field.</summary>
    public const string Format = "checkpoint-rush replay";

    /// <summary>The layout version of the file.</summary>
    public const int FormatVersion = 1;

    /// <summary>The file name ending of replays.</summary>
    public const string Extension = ".replay";

    /// <summary>The most frames a replay is read with: 46 hours at 60 frames a second.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The most bytes one frame takes in the input log.</summary>
    public const int MaxFrameBytes = 256;

    /// <summary>The longest input log read.</summary>
    public const int MaxInputBytes = 64 * 1024 * 1024;

    /// <summary>The largest replay file read, counted on the bytes read (a device says it is 0 bytes long).</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>
    /// The game's version, as the file records it: the release number without the build's commit, so that
    /// the ghosts and replays of a release outlive a rebuild of it.
    /// </summary>
    public static string CurrentGameVersion { get; } =
        (typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown").Split('+')[0];

    public string GameVersion { get; init; } = CurrentGameVersion;

    public string CourseChecksum { get; init; } = "";

    public int Level { get; init; }

    public int Vehicle { get; init; }

    /// <summary>The stored driving control choice the run began with.</summary>
    public int Control { get; init; }

    /// <summary>Whether the autopilot drove the run.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The global time scale when the play scene loaded.</summary>
    public float TimeScale { get; init; } = 1f;

    /// <summary>Local date and time the run began.</summary>
    public DateTime Date { get; init; }

    /// <summary>The result reason the run left under "GameOver".</summary>
    public string Result { get; init; } = "";

    public int Earning { get; init; }

    /// <summary>The whole seconds left that the run stored under "Time".</summary>
    public int TimeLeft { get; init; }

    public int Score { get; init; }

    /// <summary>Driving time to the end point in milliseconds; 0 when the end point was not reached.</summary>
    public int RunMs { get; init; }

    public IReadOnlyList<int> SplitsMs { get; init; } = [];

    /// <summary>Number of frames of the play scene recorded.</summary>
    public int Frames { get; init; }

    /// <summary>The input log of <see cref="CheckpointRush.Engine.Input.InputLogWriter"/>.</summary>
    public byte[] Inputs { get; init; } = [];

    /// <summary>The vehicle's pose every <see cref="RunRecorder.PoseEvery"/> frames, from frame 0.</summary>
    public IReadOnlyList<GhostPose> Poses { get; init; } = [];

    /// <summary>A short checksum of the course file of <paramref name="level"/> in <paramref name="courseFolder"/>; "" when it cannot be read.</summary>
    public static string Checksum(string courseFolder, int level) => Checksum(Path.Combine(courseFolder, CourseLoader.FileName(level)));

    /// <summary>A short checksum of the course file at <paramref name="courseFile"/> (the first 8 bytes of its SHA-256, in hex); "" when it cannot be read.</summary>
    public static string Checksum(string courseFile)
    {
        try
        {
            var bytes = DataFiles.ReadRegular(courseFile, (int)CourseLoader.MaxFileBytes);
            return Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "";
        }
    }

    /// <summary>
    /// The line that says why this replay cannot be played with this game and course, or null when it can.
    /// </summary>
    public string? Mismatch(string gameVersion, string courseChecksum)
    {
        if (GameVersion != gameVersion)
        {
            return $"it was recorded with game version {GameVersion}, and this is version {gameVersion}";
        }

        if (CourseChecksum != courseChecksum)
        {
            return $"it was recorded on level {Level} with the course checksum {CourseChecksum}, and the course here has {(courseChecksum.Length > 0 ? courseChecksum : "no readable file")}";
        }

        return null;
    }

    /// <summary>
    /// Writes the file to <paramref name="path"/> through a temporary file beside it, so a cut leaves no half
    /// replay. The temporary file is always a new one, under a name of its own for this write: whatever
    /// stands under another name (a link, a stale file) is never opened, and a link at
    /// <paramref name="path"/> is replaced, never followed.
    /// </summary>
    public void Write(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var temp = TempNameFor(path);
        using (var file = new FileStream(temp, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None }))
        {
            try
            {
                WriteTo(file);
                file.Flush(flushToDisk: true);
            }
            catch
            {
                file.Dispose();
                TryDelete(temp);
                throw;
            }
        }

        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The ending of the temporary files that <see cref="Write"/> makes; one a cut left behind is swept at the next start.</summary>
    public const string TempExtension = ".tmp";

    // The target's name, a random part and the temporary ending: no two writes, nor a planted file, meet.
    private static string TempNameFor(string path) =>
        path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + TempExtension;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The sweep at the next start removes it.
        }
    }

    /// <summary>Writes the file to <paramref name="stream"/>.</summary>
    public void WriteTo(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using (var header = new Utf8JsonWriter(stream))
        {
            header.WriteStartObject();
            header.WriteString("format", Format);
            header.WriteNumber("version", FormatVersion);
            header.WriteString("game", GameVersion);
            header.WriteString("course", CourseChecksum);
            header.WriteNumber("level", Level);
            header.WriteNumber("vehicle", Vehicle);
            header.WriteNumber("control", Control);
            header.WriteBoolean("autopilot", Autopilot);
            header.WriteNumber("timeScale", TimeScale);
            header.WriteString("date", Date.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            header.WriteString("result", Result);
            header.WriteNumber("earning", Earning);
            header.WriteNumber("time", TimeLeft);
            header.WriteNumber("score", Score);
            header.WriteNumber("runMs", RunMs);
            header.WriteStartArray("splitsMs");
            foreach (var s in SplitsMs)
            {
                header.WriteNumberValue(s);
            }

            header.WriteEndArray();
            header.WriteNumber("frames", Frames);
            header.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        using var body = new BrotliStream(stream, CompressionLevel.SmallestSize, leaveOpen: true);
        using var w = new BinaryWriter(body);
        w.Write(Inputs.Length);
        w.Write(Inputs);
        w.Write(Poses.Count);
        foreach (var p in Poses)
        {
            w.Write(p.Frame);
            w.Write(p.RunSeconds);
            w.Write(p.Position.X);
            w.Write(p.Position.Y);
            w.Write(p.Position.Z);
            w.Write(p.Rotation.X);
            w.Write(p.Rotation.Y);
            w.Write(p.Rotation.Z);
            w.Write(p.Rotation.W);
        }
    }

    /// <summary>
    /// Reads the replay at <paramref name="path"/>; a file that is not one throws <see cref="ReplayFileException"/>
    /// naming the file and the problem. Only a regular file is opened (a FIFO would wait for a writer, a
    /// device read without end); a link is followed only when <paramref name="followLinks"/>, as for a path
    /// the player gives, never for one in the replays folder.
    /// </summary>
    public static ReplayFile Read(string path, bool followLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var kind = DataFiles.KindOf(path, followLinks);
            if (kind != EntryKind.File)
            {
                throw new ReplayFileException(kind switch
                {
                    EntryKind.None => "there is no such file",
                    EntryKind.Folder => "it is a folder, not a replay file",
                    EntryKind.Link => "it is a link, not a replay file",
                    _ => "it is not a regular file (a FIFO, a device or a socket)",
                });
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!DataFiles.IsRegular(file))
            {
                throw new ReplayFileException("it is not a regular file (a FIFO, a device or a socket)");
            }

            return ReadFrom(new BoundedReadStream(file, MaxFileBytes));
        }
        catch (ReplayFileException e)
        {
            throw new ReplayFileException($"{path}: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"{path} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Reads a replay from <paramref name="stream"/>.</summary>
    public static ReplayFile ReadFrom(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var source = stream as BoundedReadStream ?? new BoundedReadStream(stream, long.MaxValue);
        stream = source;
        var line = new List<byte>(512);
        int b;
        while ((b = stream.ReadByte()) >= 0 && b != '\n')
        {
            if (line.Count > 64 * 1024)
            {
                throw new ReplayFileException("not a replay file (no header line)");
            }

            line.Add((byte)b);
        }

        JsonElement h;
        try
        {
            using var doc = JsonDocument.Parse(line.ToArray());
            h = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new ReplayFileException("not a replay file (its first line is not a replay header)");
        }

        if (h.ValueKind != JsonValueKind.Object || !h.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
        {
            throw new ReplayFileException("not a replay file (its header does not name the replay format)");
        }

        var version = Int(h, "version");
        if (version != FormatVersion)
        {
            throw new ReplayFileException($"replay layout {version} is not one this game reads (it reads {FormatVersion})");
        }

        var splits = new List<int>();
        if (h.TryGetProperty("splitsMs", out var s) && s.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in s.EnumerateArray())
            {
                splits.Add(e.TryGetInt32(out var v) ? v : throw new ReplayFileException("the header field splitsMs holds a value that is not a whole number"));
            }
        }

        // What the header claims bounds what the body may hold, before any memory is taken for it.
        var frames = Int(h, "frames");
        if (frames is < 0 or > MaxFrames)
        {
            throw new ReplayFileException($"the header claims {frames} frames (at most {MaxFrames} are read)");
        }

        var timeScale = h.TryGetProperty("timeScale", out var ts) ? (ts.TryGetSingle(out var scale) ? scale : float.NaN) : 1f;
        if (!float.IsFinite(timeScale) || timeScale is < 0f or > 1f)
        {
            throw new ReplayFileException("the header field timeScale is not a number from 0 to 1");
        }

        byte[] inputs;
        var poses = new List<GhostPose>();
        try
        {
            using var unpacked = new BrotliStream(source, CompressionMode.Decompress, leaveOpen: true);
            using var body = new UnpackLimitedStream(unpacked, source);
            using var r = new BinaryReader(body);
            var length = r.ReadInt32();
            if (length < frames || length > Math.Min(MaxInputBytes, (long)frames * MaxFrameBytes))
            {
                throw new ReplayFileException($"the input log claims {length} bytes for {frames} frames");
            }

            inputs = ReadExactly(body, length);
            var count = r.ReadInt32();
            var most = (frames / RunRecorder.PoseEvery) + 1;
            if (count < 0 || count > most)
            {
                throw new ReplayFileException($"the file claims {count} poses for {frames} frames (at most {most})");
            }

            for (var i = 0; i < count; i++)
            {
                poses.Add(new GhostPose(
                    r.ReadInt32(),
                    r.ReadSingle(),
                    new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                    new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            throw new ReplayFileException("the frames are cut short or damaged", e);
        }

        return new ReplayFile
        {
            GameVersion = Str(h, "game"),
            CourseChecksum = Str(h, "course"),
            Level = Int(h, "level"),
            Vehicle = Int(h, "vehicle"),
            Control = Int(h, "control"),
            Autopilot = h.TryGetProperty("autopilot", out var a) && a.ValueKind == JsonValueKind.True,
            TimeScale = timeScale,
            Date = DateTime.TryParse(Str(h, "date"), CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : default,
            Result = Str(h, "result"),
            Earning = Int(h, "earning"),
            TimeLeft = Int(h, "time"),
            Score = Int(h, "score"),
            RunMs = Int(h, "runMs"),
            SplitsMs = splits,
            Frames = frames,
            Inputs = inputs,
            Poses = poses,
        };
    }

    /// <summary>The outcome as one line: result, score, time left and driving time.</summary>
    public static string Outcome(string result, int score, int timeLeft, int runMs, int earning) =>
        string.Create(CultureInfo.InvariantCulture, $"result \"{result}\", score {score}, time {timeLeft} s left, earning {earning}, driving time {runMs / 1000.0:0.000} s");

    private static int Int(JsonElement h, string name) =>
        h.TryGetProperty(name, out var v) && v.TryGetInt32(out var i) ? i : throw new ReplayFileException($"the header has no whole number \"{name}\"");

    private static string Str(JsonElement h, string name) =>
        h.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ReplayFileException($"the header has no text \"{name}\"");

    // The bytes are taken as they arrive, so a length the body does not hold costs no memory up front.
    private static byte[] ReadExactly(Stream body, int length)
    {
        var bytes = new MemoryStream(Math.Min(length, 64 * 1024));
        var chunk = new byte[Math.Min(length, 64 * 1024)];
        while (bytes.Length < length)
        {
            var n = body.Read(chunk, 0, (int)Math.Min(chunk.Length, length - bytes.Length));
            if (n == 0)
            {
                throw new ReplayFileException("the frames are cut short");
            }

            bytes.Write(chunk, 0, n);
        }

        return bytes.Length == bytes.Capacity ? bytes.GetBuffer() : bytes.ToArray();
    }

    /// <summary>The file name of the <paramref name="n"/>th run that began at <paramref name="start"/>; names sort in the order of runs.</summary>
    public static string FileNameFor(DateTime start, int n, int level, int vehicle) =>
        string.Create(CultureInfo.InvariantCulture, $"run-{start:yyyyMMdd-HHmmss-fff}-{n:000}-L{level}-V{vehicle}{Extension}");
}

/// <summary>Reads a stream and fails once more than a given number of bytes have come from it.</summary>
internal sealed class BoundedReadStream(Stream inner, long limit) : Stream
{
    private long _read;

    /// <summary>The bytes read so far.</summary>
    public long BytesRead => _read;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 0 ? -1 : one[0];
    }

    public override int Read(Span<byte> buffer)
    {
        var n = inner.Read(buffer);
        _read += n;
        if (_read > limit)
        {
            throw new ReplayFileException($"the file is larger than {limit} bytes");
        }

        return n;
    }

    public override void Flush() { }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

/// <summary>
/// The unpacked body of a replay, failing once it has given far more bytes than the file holds: a real
/// replay unpacks to a few times its size (a vehicle standing still for hours to about a hundred), a
/// crafted one of a few hundred bytes to gigabytes.
/// </summary>
internal sealed class UnpackLimitedStream(Stream unpacked, BoundedReadStream packed) : Stream
{
    /// <summary>How many times the bytes read from the file the body may unpack to.</summary>
    public const int MaxExpansion = 1000;

    /// <summary>Bytes any body may unpack to whatever its size.</summary>
    public const int Allowance = 1024 * 1024;

    private long _given;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _given;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var n = unpacked.Read(buffer);
        _given += n;
        if (_given > Allowance + (packed.BytesRead * MaxExpansion))
        {
            throw new ReplayFileException($"its {packed.BytesRead} bytes unpack to more than {MaxExpansion} times their size");
        }

        return n;
    }

    public override void Flush() { }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
