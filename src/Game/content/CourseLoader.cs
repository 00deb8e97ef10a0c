using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Content;

/// <summary>
/// Reads the course files (one per level, level01.json to level10.json) and checks that each can be
/// played. Anything wrong throws a <see cref="CourseFormatException"/> naming the file and the field.
/// </summary>
public static class CourseLoader
{
    /// <summary>Levels the game ships: one course file each.</summary>
    public const int LevelCount = ProgressKeys.LevelCount;

    /// <summary>The pickups of a course must be worth at least this many times its required score.</summary>
    public const float ScoreMargin = 1.3f;

    public const float MinRoadWidth = 4f;
    public const float MaxRoadWidth = 30f;
    public const int MinCheckpoints = 2;
    public const int MaxCheckpoints = 5;

    /// <summary>Most entries of one list (pickups, crash volumes, obstacles, …) that a course may hold.</summary>
    public const int MaxPieces = 2000;

    /// <summary>Largest course file that is read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The course folder next to the game's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The file name of <paramref name="level"/>'s course.</summary>
    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.json");

    // Courses already read in this process, by full path, with the file's time stamp and length when read.
    private static readonly ConcurrentDictionary<string, CachedCourse> Cache = new(StringComparer.Ordinal);

    private sealed record CachedCourse(DateTime WriteTimeUtc, long Length, CourseData Course);

    /// <summary>
    /// Reads and checks one course file. A file is parsed once per process: later loads answer the course
    /// read before, until the file's time stamp or length changes. A file that fails is read again each
    /// time, so a mended course is picked up at the next load.
    /// </summary>
    public static CourseData Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);

        // The stamp is taken before the file is read: a change made while it is read shows as a newer
        // stamp at the next load, never as an old course under a new stamp.
        var info = new FileInfo(full);
        var exists = info.Exists;
        var written = exists ? info.LastWriteTimeUtc : DateTime.MinValue;
        var length = exists ? info.Length : -1;
        if (exists && Cache.TryGetValue(full, out var cached) && cached.WriteTimeUtc == written && cached.Length == length)
        {
            return cached.Course;
        }

        Cache.TryRemove(full, out _);
        var course = Read(full);
        if (exists)
        {
            Cache[full] = new CachedCourse(written, length, course);
        }

        return course;
    }

    private static CourseData Read(string path)
    {
        var file = Path.GetFileName(path);
        string json;
        try
        {
            // Only a regular file is opened (a pipe would hold the load until something wrote to it), and
            // its size is that of the bytes read: a device reports a length of 0 and never ends.
            var bytes = DataFiles.ReadRegular(path, (int)MaxFileBytes);
            if (bytes.Length > MaxFileBytes)
            {
                throw new CourseFormatException(file, "", $"is over {MaxFileBytes} bytes; a course file is at most {MaxFileBytes / (1024 * 1024)} MiB");
            }

            using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
            json = reader.ReadToEnd();
        }
        catch (NotARegularFileException e)
        {
            throw new CourseFormatException(file, "", $"cannot be read (it is {DataFiles.Describe(e.Kind)}, not a regular file)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CourseFormatException(file, "", $"cannot be read ({e.Message})", e);
        }

        return Parse(json, file);
    }

    /// <summary>Reads and checks every level's course from <paramref name="folder"/>, in level order.</summary>
    public static IReadOnlyList<CourseData> LoadAll(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var courses = new List<CourseData>(LevelCount);
        for (var level = 1; level <= LevelCount; level++)
        {
            var path = Path.Combine(folder, FileName(level));
            if (!File.Exists(path))
            {
                throw new CourseFormatException(FileName(level), "", $"missing from {folder}");
            }

            courses.Add(Load(path));
        }

        return courses;
    }

    /// <summary>
    /// Reads and checks every level's course from <paramref name="folder"/> on its own, in level order:
    /// a broken or missing file gives its error in its slot and leaves the other levels playable.
    /// </summary>
    public static IReadOnlyList<CourseLoad> LoadEach(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var courses = new CourseLoad[LevelCount];
        for (var level = 1; level <= LevelCount; level++)
        {
            var path = Path.Combine(folder, FileName(level));
            try
            {
                courses[level - 1] = File.Exists(path)
                    ? new CourseLoad(Load(path), null)
                    : new CourseLoad(null, new CourseFormatException(FileName(level), "", $"missing from {folder}"));
            }
            catch (CourseFormatException e)
            {
                courses[level - 1] = new CourseLoad(null, e);
            }
        }

        return courses;
    }

    /// <summary>Reads and checks a course from its text; <paramref name="fileName"/> names it in errors and gives its level.</summary>
    public static CourseData Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new CourseFormatException(fileName, where, "not valid JSON", e);
        }

        using (doc)
        {
            var course = new CourseReader(fileName).Read(doc.RootElement);
            new CourseChecker(fileName, course).Check();
            return course;
        }
    }

    private sealed class CourseReader(string file)
    {
        private static readonly string[] RootFields =
        [
            "level", "name", "objective", "environment", "levelTime", "levelscore", "roadWidth", "spawn", "parking", "road",
            "checkpoints", "end", "pickups", "bottleVolumes", "crashVolumes", "ramps", "obstacles", "checkpointMarkers", "intro",
        ];

        private static readonly string[] PlacementFields = ["position", "heading"];
        private static readonly string[] PositionFields = ["position"];
        private static readonly string[] VolumeFields = ["position", "size"];
        private static readonly string[] PickupFields = ["kind", "position"];
        private static readonly string[] CrashFields = ["tag", "kind", "position", "size"];
        private static readonly string[] BlockFields = ["position", "size", "heading"];
        private static readonly string[] ObstacleFields = ["kind", "position", "size", "heading"];
        private static readonly string[] MarkerFields = ["position", "heading", "volume"];
        private static readonly string[] IntroFields = ["position", "lookAt"];

        public CourseData Read(JsonElement root)
        {
            Fields(root, "", RootFields);
            return new CourseData
            {
                Level = Int(Required(root, "", "level"), "level"),
                Name = Text(Required(root, "", "name"), "name"),
                Objective = Text(Required(root, "", "objective"), "objective"),
                Environment = Text(Required(root, "", "environment"), "environment"),
                LevelTime = Number(Required(root, "", "levelTime"), "levelTime"),
                LevelScore = Int(Required(root, "", "levelscore"), "levelscore"),
                RoadWidth = root.TryGetProperty("roadWidth", out var w) ? Number(w, "roadWidth") : 8f,
                Spawn = Placement(Required(root, "", "spawn"), "spawn"),
                Parking = Vec3(Required(Fields(Required(root, "", "parking"), "parking", PositionFields), "parking", "position"), "parking.position"),
                Road = List(root, "road", Vec3, optional: false),
                Checkpoints = List(root, "checkpoints", Placement, optional: false),
                End = Placement(Required(root, "", "end"), "end"),
                Pickups = List(root, "pickups", Pickup, optional: false),
                BottleVolumes = List(root, "bottleVolumes", Volume, optional: true),
                CrashVolumes = List(root, "crashVolumes", Crash, optional: true),
                Ramps = List(root, "ramps", Block, optional: true),
                Obstacles = List(root, "obstacles", Obstacle, optional: true),
                CheckpointMarkers = List(root, "checkpointMarkers", Marker, optional: true),
                Intro = List(root, "intro", Intro, optional: true),
            };
        }

        private Placement Placement(JsonElement e, string path)
        {
            Fields(e, path, PlacementFields);
            return new Placement(Vec3(Required(e, path, "position"), path + ".position"), Number(Required(e, path, "heading"), path + ".heading"));
        }

        private Volume Volume(JsonElement e, string path)
        {
            Fields(e, path, VolumeFields);
            return new Volume(Vec3(Required(e, path, "position"), path + ".position"), Vec3(Required(e, path, "size"), path + ".size"));
        }

        private Pickup Pickup(JsonElement e, string path)
        {
            Fields(e, path, PickupFields);
            return new Pickup(Text(Required(e, path, "kind"), path + ".kind"), Vec3(Required(e, path, "position"), path + ".position"));
        }

        private CrashVolume Crash(JsonElement e, string path)
        {
            Fields(e, path, CrashFields);
            return new CrashVolume(
                Text(Required(e, path, "tag"), path + ".tag"),
                Text(Required(e, path, "kind"), path + ".kind"),
                Vec3(Required(e, path, "position"), path + ".position"),
                Vec3(Required(e, path, "size"), path + ".size"));
        }

        private Block Block(JsonElement e, string path)
        {
            Fields(e, path, BlockFields);
            return new Block(
                Vec3(Required(e, path, "position"), path + ".position"),
                Vec3(Required(e, path, "size"), path + ".size"),
                Number(Required(e, path, "heading"), path + ".heading"));
        }

        private Obstacle Obstacle(JsonElement e, string path)
        {
            Fields(e, path, ObstacleFields);
            return new Obstacle(
                Text(Required(e, path, "kind"), path + ".kind"),
                Vec3(Required(e, path, "position"), path + ".position"),
                Vec3(Required(e, path, "size"), path + ".size"),
                Number(Required(e, path, "heading"), path + ".heading"));
        }

        private CheckpointMarker Marker(JsonElement e, string path)
        {
            Fields(e, path, MarkerFields);
            return new CheckpointMarker(
                Vec3(Required(e, path, "position"), path + ".position"),
                Number(Required(e, path, "heading"), path + ".heading"),
                Volume(Required(e, path, "volume"), path + ".volume"));
        }

        private IntroShot Intro(JsonElement e, string path)
        {
            Fields(e, path, IntroFields);
            return new IntroShot(Vec3(Required(e, path, "position"), path + ".position"), Vec3(Required(e, path, "lookAt"), path + ".lookAt"));
        }

        private List<T> List<T>(JsonElement root, string name, Func<JsonElement, string, T> item, bool optional)
        {
            if (!root.TryGetProperty(name, out var array))
            {
                return optional ? [] : throw Fail(name, "missing");
            }

            if (array.ValueKind != JsonValueKind.Array)
            {
                throw Fail(name, $"expected a list, found {Describe(array)}");
            }

            var count = array.GetArrayLength();
            if (count > MaxPieces)
            {
                throw Fail(name, $"has {count} entries; a course holds at most {MaxPieces} of each kind");
            }

            var list = new List<T>(count);
            var i = 0;
            foreach (var e in array.EnumerateArray())
            {
                list.Add(item(e, $"{name}[{i}]"));
                i++;
            }

            return list;
        }

        private JsonElement Fields(JsonElement e, string path, string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, $"expected an object, found {Describe(e)}");
            }

            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(allowed, p.Name) < 0)
                {
                    throw Fail(Join(path, p.Name), $"unknown field (known: {string.Join(", ", allowed)})");
                }
            }

            return e;
        }

        private JsonElement Required(JsonElement obj, string path, string name) =>
            obj.TryGetProperty(name, out var value) ? value : throw Fail(Join(path, name), "missing");

        private Vector3 Vec3(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            {
                throw Fail(path, "expected 3 numbers");
            }

            Span<float> v = stackalloc float[3];
            var i = 0;
            foreach (var n in e.EnumerateArray())
            {
                if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                {
                    throw Fail(path, "expected 3 numbers");
                }

                i++;
            }

            return new Vector3(v[0], v[1], v[2]);
        }

        private float Number(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)
                ? f
                : throw Fail(path, $"expected a number, found {Describe(e)}");

        private int Int(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)
                ? n
                : throw Fail(path, $"expected a whole number, found {Describe(e)}");

        private string Text(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s && !string.IsNullOrWhiteSpace(s)
                ? s
                : throw Fail(path, $"expected a non-empty text, found {Describe(e)}");

        private CourseFormatException Fail(string field, string problem) => new(file, field, problem);

        private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => $"\"{e.GetString()}\"",
            JsonValueKind.Number => e.GetRawText(),
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            _ => "null",
        };
    }

    /// <summary>The rules that make a well-formed course playable.</summary>
    private sealed class CourseChecker(string file, CourseData c)
    {
        private float HalfRoad => c.RoadWidth / 2;

        public void Check()
        {
            CheckHeader();
            CheckRoute();
            CheckPickups();
            CheckCrashVolumes();
            CheckPieces();
            CheckIntro();
        }

        private void CheckHeader()
        {
            var expected = FileLevel();
            if (c.Level != expected)
            {
                throw Fail("level", $"is {c.Level}, but the file is {FileName(expected)} (level {expected})");
            }

            var env = CourseKinds.EnvironmentFor(c.Level);
            if (c.Environment != env)
            {
                throw Fail("environment", $"is \"{c.Environment}\"; level {c.Level} uses \"{env}\"");
            }

            if (!(c.LevelTime > 0))
            {
                throw Fail("levelTime", $"must be more than 0 seconds, not {c.LevelTime}");
            }

            if (c.LevelScore < 0)
            {
                throw Fail("levelscore", $"must be 0 or more, not {c.LevelScore}");
            }

            if (c.RoadWidth < MinRoadWidth || c.RoadWidth > MaxRoadWidth)
            {
                throw Fail("roadWidth", $"must be {MinRoadWidth} to {MaxRoadWidth} metres, not {c.RoadWidth}");
            }
        }

        private int FileLevel()
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.Length == 7 && name.StartsWith("level", StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= LevelCount)
            {
                return n;
            }

            throw new CourseFormatException(file, "", $"a course file is named level01.json to level{LevelCount:00}.json");
        }

        private void CheckRoute()
        {
            if (c.Road.Count < 2)
            {
                throw Fail("road", "needs at least 2 points");
            }

            for (var i = 1; i < c.Road.Count; i++)
            {
                if (Vector3.Distance(c.Road[i], c.Road[i - 1]) < 0.5f)
                {
                    throw Fail($"road[{i}]", "is on top of the point before it");
                }
            }

            if (c.Checkpoints.Count < MinCheckpoints || c.Checkpoints.Count > MaxCheckpoints)
            {
                throw Fail("checkpoints", $"a course has {MinCheckpoints} to {MaxCheckpoints} checkpoints, not {c.Checkpoints.Count}");
            }

            var previous = OnRoad("spawn.position", c.Spawn.Position);
            for (var i = 0; i < c.Checkpoints.Count; i++)
            {
                var along = OnRoad($"checkpoints[{i}].position", c.Checkpoints[i].Position);
                if (along <= previous)
                {
                    throw Fail($"checkpoints[{i}].position", i == 0 ? "comes before the spawn along the road" : $"comes before checkpoints[{i - 1}] along the road");
                }

                previous = along;
            }

            if (OnRoad("end.position", c.End.Position) <= previous)
            {
                throw Fail("end.position", "comes before the last checkpoint along the road");
            }
        }

        private float OnRoad(string field, Vector3 position)
        {
            var (distance, along) = RoadLine.Project(c.Road, position);
            if (distance > HalfRoad)
            {
                throw Fail(field, $"is {distance:0.#} m from the road; it must be on it (within {HalfRoad:0.#} m)");
            }

            return along;
        }

        private void CheckPickups()
        {
            for (var i = 0; i < c.Pickups.Count; i++)
            {
                var p = c.Pickups[i];
                if (PickupKinds.Value(p.Kind) == 0)
                {
                    throw Fail($"pickups[{i}].kind", $"\"{p.Kind}\" is not one of {string.Join(", ", PickupKinds.All)}");
                }

                if (p.Kind == PickupKinds.Bottle && BottleVolumeOf(c, p.Position) < 0)
                {
                    throw Fail($"pickups[{i}].position", "a bottle must stand inside one of the bottleVolumes");
                }
            }

            for (var i = 0; i < c.BottleVolumes.Count; i++)
            {
                Positive($"bottleVolumes[{i}].size", c.BottleVolumes[i].Size);
            }

            foreach (var kind in PickupKinds.All)
            {
                if (!HasPickup(kind))
                {
                    throw Fail("pickups", $"has no \"{kind}\"; every course carries each kind");
                }
            }

            var total = c.PickupTotal;
            var needed = (int)MathF.Ceiling(c.LevelScore * ScoreMargin);
            if (total <= c.LevelScore || total < needed)
            {
                throw Fail("pickups", $"are worth {total} points in all; levelscore {c.LevelScore} needs at least {Math.Max(needed, c.LevelScore + 1)} so that a run can miss some");
            }
        }

        private bool HasPickup(string kind)
        {
            foreach (var p in c.Pickups)
            {
                if (p.Kind == kind)
                {
                    return true;
                }
            }

            return false;
        }

        private void CheckCrashVolumes()
        {
            for (var i = 0; i < c.CrashVolumes.Count; i++)
            {
                var v = c.CrashVolumes[i];
                var field = $"crashVolumes[{i}]";
                if (v.Tag != CourseKinds.SoftCrashTag && v.Tag != CourseKinds.HardCrashTag)
                {
                    throw Fail(field + ".tag", $"\"{v.Tag}\" is neither \"{CourseKinds.SoftCrashTag}\" nor \"{CourseKinds.HardCrashTag}\"");
                }

                var soft = Contains(CourseKinds.SoftCrashKinds, v.Kind);
                if (!soft && !Contains(CourseKinds.HardCrashKinds, v.Kind))
                {
                    throw Fail(field + ".kind", $"\"{v.Kind}\" is not one of {string.Join(", ", CourseKinds.SoftCrashKinds)}, {string.Join(", ", CourseKinds.HardCrashKinds)}");
                }

                var tag = soft ? CourseKinds.SoftCrashTag : CourseKinds.HardCrashTag;
                if (v.Tag != tag)
                {
                    throw Fail(field + ".tag", $"a {v.Kind} is tagged \"{tag}\", not \"{v.Tag}\"");
                }

                Positive(field + ".size", v.Size);
                var segment = RoadLine.SegmentTouching(c.Road, v.Position, v.Size, HalfRoad);
                if (segment > 0)
                {
                    throw Fail(field, $"lies on the road between road[{segment - 1}] and road[{segment}]; crash volumes go beside it");
                }

                // A vehicle on the edge line must not crash: the volume (with a hard obstacle's skin) keeps clear.
                var footprint = soft ? v.Size : v.Size + new Vector3(CourseKinds.HardCrashSkin * 2);
                segment = RoadLine.SegmentTouching(c.Road, v.Position, footprint, HalfRoad + CourseKinds.CrashClearance);
                if (segment > 0)
                {
                    var gap = RoadLine.Gap(c.Road, v.Position, footprint) - HalfRoad;
                    throw Fail(field, $"the {v.Kind} is {gap:0.0#} m from the asphalt beside road[{segment - 1}] to road[{segment}]; crash volumes keep {CourseKinds.CrashClearance:0.#} m clear of it");
                }
            }
        }

        private void CheckPieces()
        {
            for (var i = 0; i < c.Ramps.Count; i++)
            {
                Positive($"ramps[{i}].size", c.Ramps[i].Size);
            }

            for (var i = 0; i < c.Obstacles.Count; i++)
            {
                var o = c.Obstacles[i];
                if (!Contains(CourseKinds.ObstacleKinds, o.Kind))
                {
                    throw Fail($"obstacles[{i}].kind", $"\"{o.Kind}\" is not one of {string.Join(", ", CourseKinds.ObstacleKinds)}");
                }

                Positive($"obstacles[{i}].size", o.Size);
            }

            for (var i = 0; i < c.CheckpointMarkers.Count; i++)
            {
                Positive($"checkpointMarkers[{i}].volume.size", c.CheckpointMarkers[i].Volume.Size);
            }
        }

        private void CheckIntro()
        {
            if (c.Level <= 3 && c.Intro.Count < 2)
            {
                throw Fail("intro", "levels 1 to 3 open with a fly-over of at least 2 points");
            }

            if (c.Level > 3 && c.Intro.Count > 0)
            {
                throw Fail("intro", "only levels 1 to 3 have an intro camera");
            }
        }

        private void Positive(string field, Vector3 size)
        {
            if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
            {
                throw Fail(field, "expected 3 numbers above 0");
            }
        }

        private static bool Contains(IReadOnlyList<string> names, string name)
        {
            foreach (var n in names)
            {
                if (n == name)
                {
                    return true;
                }
            }

            return false;
        }

        private CourseFormatException Fail(string field, string problem) => new(file, field, problem);
    }

    /// <summary>The index of the bottle volume whose box holds <paramref name="position"/>, or -1.</summary>
    internal static int BottleVolumeOf(CourseData course, Vector3 position)
    {
        for (var i = 0; i < course.BottleVolumes.Count; i++)
        {
            var v = course.BottleVolumes[i];
            var d = Vector3.Abs(position - v.Position);
            if (d.X <= v.Size.X / 2 && d.Z <= v.Size.Z / 2 && position.Y >= v.Position.Y && position.Y <= v.Position.Y + v.Size.Y)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>One level's course as <see cref="CourseLoader.LoadEach"/> read it: the course, or why it cannot be played.</summary>
public readonly record struct CourseLoad(CourseData? Course, CourseFormatException? Error);
