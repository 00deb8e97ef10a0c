using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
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
    public static string Checksum(string courseFolder, int level)
    {
        try
        {
            var bytes = File.ReadAllBytes(Path.Combine(courseFolder, CourseLoader.FileName(level)));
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

    /// <summary>Writes the file to <paramref name="path"/> through a temporary file, so a cut leaves no half replay.</summary>
    public void Write(string path)
    {
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            WriteTo(file);
            file.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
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

    /// <summary>Reads the replay at <paramref name="path"/>; a file that is not one throws <see cref="ReplayFileException"/> naming the file and the problem.</summary>
    public static ReplayFile Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return ReadFrom(file);
        }
        catch (ReplayFileException e)
        {
            throw new ReplayFileException($"{path}: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"{path} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Reads a replay from <paramref name="stream"/>.</summary>
    public static ReplayFile ReadFrom(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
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

        byte[] inputs;
        var poses = new List<GhostPose>();
        try
        {
            using var body = new BrotliStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(body);
            var length = r.ReadInt32();
            if (length is < 0 or > 64 * 1024 * 1024)
            {
                throw new ReplayFileException($"the input log claims {length} bytes");
            }

            inputs = r.ReadBytes(length);
            if (inputs.Length != length)
            {
                throw new ReplayFileException("the frames are cut short");
            }

            var count = r.ReadInt32();
            if (count is < 0 or > 10_000_000)
            {
                throw new ReplayFileException($"the file claims {count} poses");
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
            TimeScale = h.TryGetProperty("timeScale", out var ts) && ts.TryGetSingle(out var scale) ? scale : 1f,
            Date = DateTime.TryParse(Str(h, "date"), CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : default,
            Result = Str(h, "result"),
            Earning = Int(h, "earning"),
            TimeLeft = Int(h, "time"),
            Score = Int(h, "score"),
            RunMs = Int(h, "runMs"),
            SplitsMs = splits,
            Frames = Int(h, "frames"),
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

    /// <summary>The file name of the <paramref name="n"/>th run that began at <paramref name="start"/>; names sort in the order of runs.</summary>
    public static string FileNameFor(DateTime start, int n, int level, int vehicle) =>
        string.Create(CultureInfo.InvariantCulture, $"run-{start:yyyyMMdd-HHmmss-fff}-{n:000}-L{level}-V{vehicle}{Extension}");
}
