/*
 * Turns the root element of a course's JSON into a CourseData, strictly: unknown names, missing
 * required fields and values of the wrong type throw. Read goes through Field and List, which
 * fetch a value and hand it, with its full path, to a method that reads one type; the methods for
 * composite pieces do the same one level down until Vec3, Number, Int or Text checks the value
 * itself. Only the shape is judged here, while ranges and positions are left to CourseChecker. The
 * result holds plain values rather than JSON elements, so the document can be disposed once Read
 * returns.
 */
using System.Numerics;
using System.Text.Json;

namespace CheckpointRush.Game.Content;

/// <summary>Reads a course file's JSON into a <see cref="CourseData"/>, naming the field of anything malformed.</summary>
internal sealed class CourseReader(string file)
{
    /// <summary>
    /// Names are matched by exact case, so "levelscore" is right and "levelScore" is refused. A
    /// property newly read in Read must be added here too, or files that use it fail as having an
    /// unknown field.
    /// </summary>
    private static readonly string[] RootFields =
    [
        "level", "name", "objective", "environment", "levelTime", "levelscore", "roadWidth", "spawn", "parking", "road",
        "checkpoints", "end", "pickups", "bottleVolumes", "crashVolumes", "ramps", "obstacles", "checkpointMarkers", "intro",
    ];

    private static readonly string[] PlacementFields = ["position", "heading"];
    /// <summary>
    /// Used for parking, which takes no heading; giving it one is reported as an unknown field.
    /// </summary>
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
        // Runs before any field is read, so a misspelt name is reported as unknown, with the known
        // names listed, rather than as a missing field.
        Fields(root, "", RootFields);
        // Initialisers run in the order written, so the first bad field in this order is the one
        // reported. Without "roadWidth" the road is 8 m wide, but a null there is an error.
        // Parking is an object in the file and is reduced to its position. The lists marked
        // optional come out empty when absent, never null, so later code can loop over them
        // freely.
        return new CourseData
        {
            Level = Field(root, "", "level", Int),
            Name = Field(root, "", "name", Text),
            Objective = Field(root, "", "objective", Text),
            Environment = Field(root, "", "environment", Text),
            LevelTime = Field(root, "", "levelTime", Number),
            LevelScore = Field(root, "", "levelscore", Int),
            RoadWidth = root.TryGetProperty("roadWidth", out var w) ? Number(w, "roadWidth") : 8f,
            Spawn = Field(root, "", "spawn", Placement),
            Parking = Field(Fields(Required(root, "", "parking"), "parking", PositionFields), "parking", "position", Vec3),
            Road = List(root, "road", Vec3, optional: false),
            Checkpoints = List(root, "checkpoints", Placement, optional: false),
            End = Field(root, "", "end", Placement),
            Pickups = List(root, "pickups", Pickup, optional: false),
            BottleVolumes = List(root, "bottleVolumes", Volume, optional: true),
            CrashVolumes = List(root, "crashVolumes", Crash, optional: true),
            Ramps = List(root, "ramps", Block, optional: true),
            Obstacles = List(root, "obstacles", Obstacle, optional: true),
            CheckpointMarkers = List(root, "checkpointMarkers", Marker, optional: true),
            Intro = List(root, "intro", Intro, optional: true),
        };
    }

    /// <summary>
    /// Shares its name with the type it returns: after "new" the name means the type, and passed to
    /// Field or List it means this method. The other piece readers follow the same pattern of
    /// checking names first, then reading fields.
    /// </summary>
    private Placement Placement(JsonElement e, string path)
    {
        Fields(e, path, PlacementFields);
        return new Placement(Field(e, path, "position", Vec3), Field(e, path, "heading", Number));
    }

    private Volume Volume(JsonElement e, string path)
    {
        Fields(e, path, VolumeFields);
        return new Volume(Field(e, path, "position", Vec3), Field(e, path, "size", Vec3));
    }

    private Pickup Pickup(JsonElement e, string path)
    {
        Fields(e, path, PickupFields);
        return new Pickup(Field(e, path, "kind", Text), Field(e, path, "position", Vec3));
    }

    private CrashVolume Crash(JsonElement e, string path)
    {
        Fields(e, path, CrashFields);
        return new CrashVolume(
            Field(e, path, "tag", Text),
            Field(e, path, "kind", Text),
            Field(e, path, "position", Vec3),
            Field(e, path, "size", Vec3));
    }

    private Block Block(JsonElement e, string path)
    {
        Fields(e, path, BlockFields);
        return new Block(
            Field(e, path, "position", Vec3),
            Field(e, path, "size", Vec3),
            Field(e, path, "heading", Number));
    }

    private Obstacle Obstacle(JsonElement e, string path)
    {
        Fields(e, path, ObstacleFields);
        return new Obstacle(
            Field(e, path, "kind", Text),
            Field(e, path, "position", Vec3),
            Field(e, path, "size", Vec3),
            Field(e, path, "heading", Number));
    }

    /// <summary>
    /// The marker's volume is a nested object, so an error in it carries a path such as
    /// "checkpointMarkers[0].volume.size".
    /// </summary>
    private CheckpointMarker Marker(JsonElement e, string path)
    {
        Fields(e, path, MarkerFields);
        return new CheckpointMarker(
            Field(e, path, "position", Vec3),
            Field(e, path, "heading", Number),
            Field(e, path, "volume", Volume));
    }

    private IntroShot Intro(JsonElement e, string path)
    {
        Fields(e, path, IntroFields);
        return new IntroShot(Field(e, path, "position", Vec3), Field(e, path, "lookAt", Vec3));
    }

    /// <summary>
    /// Reads each entry with item, keeping the file's order. Only an absent optional list becomes
    /// empty: a null is present, so it fails as not being a list. An empty list passes here,
    /// whatever the course needs of it later.
    /// </summary>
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
        // Checked before the list is allocated or an entry is read, so an oversized list costs no
        // further work. 2000 entries pass and 2001 fail.
        if (count > CourseLoader.MaxPieces)
        {
            throw Fail(name, $"has {count} entries; a course holds at most {CourseLoader.MaxPieces} of each kind");
        }

        var list = new List<T>(count);
        var i = 0;
        foreach (var e in array.EnumerateArray())
        {
            // The index goes into the path, so a bad entry is named as "road[3]", or deeper as
            // "checkpoints[2].position".
            list.Add(item(e, $"{name}[{i}]"));
            i++;
        }

        return list;
    }

    /// <summary>
    /// Must run before Field or Required on the same element, because TryGetProperty throws an
    /// InvalidOperationException on anything but an object. It returns the element so that the call
    /// can be nested, as Read does for parking.
    /// </summary>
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

    // The field name of obj at path, read by read and named in its errors by its whole path.
    private T Field<T>(JsonElement obj, string path, string name, Func<JsonElement, string, T> read) =>
        read(Required(obj, path, name), Join(path, name));

    /// <summary>
    /// Tests presence only: a null counts as present and is left for the type's reader to refuse.
    /// When a name is given twice, TryGetProperty answers the last one.
    /// </summary>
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
            // The order of the tests matters: TryGetSingle throws on a value that is not a number.
            // A number too large for a float, such as 1e39, can parse as infinity, which IsFinite
            // then refuses. The length check above keeps i within 0 to 2.
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
            {
                throw Fail(path, "expected 3 numbers");
            }

            i++;
        }

        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Takes only finite numbers, so the positivity and range checks made later never meet NaN or
    /// infinity.
    /// </summary>
    private float Number(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)
            ? f
            : throw Fail(path, $"expected a number, found {Describe(e)}");

    /// <summary>
    /// A fraction such as 12.5, or a value beyond 32 bits such as 3000000000, makes TryGetInt32
    /// answer false and is refused rather than rounded or cut.
    /// </summary>
    private int Int(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)
            ? n
            : throw Fail(path, $"expected a whole number, found {Describe(e)}");

    /// <summary>
    /// Text made only of spaces is refused like empty text. Accepted text is returned as written,
    /// without trimming.
    /// </summary>
    private string Text(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s && !string.IsNullOrWhiteSpace(s)
            ? s
            : throw Fail(path, $"expected a non-empty text, found {Describe(e)}");

    /// <summary>
    /// For the root itself the field is empty, and the exception's message then leaves that part
    /// out.
    /// </summary>
    private CourseFormatException Fail(string field, string problem) => new(file, field, problem);

    /// <summary>
    /// At the root the path is empty and the name stands alone: "spawn", then "spawn.position" one
    /// level down.
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// Quotes keep the text "5" apart from the number 5 in a message, and raw text shows a number
    /// as the file spells it. Lists and objects are only named, which keeps messages short.
    /// </summary>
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
