using System.Text.Json;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Content;

/// <summary>
/// Everything the game has to play with, one record each: the levels (one per course file), the vehicles
/// of the garage and the kinds of pickup. The counts, pages and lists of the screens and the play scene all
/// come from here. The game is handed one when it starts (<see cref="GameStartOptions.Content"/>); without
/// one it plays <see cref="Shipped"/>.
/// </summary>
public sealed class GameContent
{
    /// <summary>Level buttons on each page of the level list.</summary>
    public const int LevelsPerPage = 5;

    private static readonly Lazy<GameContent> ShippedContent = new(() => Load(CourseLoader.DefaultFolder));

    private readonly LevelEntry[] _levels;
    private readonly VehicleEntry[] _vehicles;
    private readonly PickupKind[] _pickups;

    /// <summary>
    /// The content of <paramref name="levels"/>, <paramref name="vehicles"/> (in garage order) and
    /// <paramref name="pickups"/>. Each vehicle gets its number, its ownership key (none past the fifth)
    /// and its stat bars.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// A list is empty, a level is out of its place, a vehicle past the fifth has a price, or two pickup kinds
    /// share a name or a tag.
    /// </exception>
    public GameContent(string courseFolder, IReadOnlyList<LevelEntry> levels, IReadOnlyList<VehicleEntry> vehicles, IReadOnlyList<PickupKind> pickups)
    {
        ArgumentNullException.ThrowIfNull(courseFolder);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(vehicles);
        ArgumentNullException.ThrowIfNull(pickups);
        if (levels.Count == 0 || vehicles.Count == 0 || pickups.Count == 0)
        {
            throw new ArgumentException("The game needs at least one level, one vehicle and one kind of pickup.");
        }

        CourseFolder = courseFolder;
        _levels = [.. levels];
        for (var i = 0; i < _levels.Length; i++)
        {
            if (_levels[i].Number != i + 1)
            {
                throw new ArgumentException($"Level entry {i} is numbered {_levels[i].Number}; levels are numbered from 1 in order.", nameof(levels));
            }
        }

        _vehicles = NumberVehicles(vehicles);
        _pickups = [.. pickups];
        for (var i = 0; i < _pickups.Length; i++)
        {
            if (_pickups[i].Score <= 0)
            {
                throw new ArgumentException($"The pickup kind \"{_pickups[i].Kind}\" scores {_pickups[i].Score}; a pickup scores more than 0.", nameof(pickups));
            }

            for (var j = 0; j < i; j++)
            {
                if (_pickups[j].Kind == _pickups[i].Kind || _pickups[j].Tag == _pickups[i].Tag)
                {
                    throw new ArgumentException($"The pickup kinds \"{_pickups[j].Kind}\" and \"{_pickups[i].Kind}\" share a name or a tag.", nameof(pickups));
                }
            }
        }
    }

    /// <summary>The content the game ships: the course files next to the program, the five vehicles, the five kinds of pickup.</summary>
    public static GameContent Shipped => ShippedContent.Value;

    /// <summary>The folder the course files are read from.</summary>
    public string CourseFolder { get; }

    /// <summary>Every level, in number order.</summary>
    public IReadOnlyList<LevelEntry> Levels => _levels;

    /// <summary>Every vehicle, in garage order.</summary>
    public IReadOnlyList<VehicleEntry> Vehicles => _vehicles;

    /// <summary>Every kind of pickup, in the order the scoring tests them.</summary>
    public IReadOnlyList<PickupKind> Pickups => _pickups;

    /// <summary>Pages of the level list: as many as it takes to hold every level, five to a page.</summary>
    public int PageCount => (_levels.Length + LevelsPerPage - 1) / LevelsPerPage;

    /// <summary>The content <paramref name="host"/> plays: the one it was handed, else <see cref="Shipped"/>.</summary>
    public static GameContent Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Registry.Get<GameContent>() ?? Shipped;
    }

    /// <summary>
    /// The content of the course files in <paramref name="courseFolder"/> (one level per file, up to the
    /// highest numbered one, level01.json, level02.json, …), with <paramref name="vehicles"/> and
    /// <paramref name="pickups"/>, the shipped ones when null. A course that cannot be read still makes its
    /// level, with what its file says of its environment; the play scene tells what is wrong when it is chosen.
    /// </summary>
    public static GameContent Load(string courseFolder, IReadOnlyList<VehicleEntry>? vehicles = null, IReadOnlyList<PickupKind>? pickups = null)
    {
        ArgumentNullException.ThrowIfNull(courseFolder);
        pickups ??= ShippedPickups.All;
        var count = Math.Max(1, CourseLoader.HighestLevelIn(courseFolder));
        var levels = new LevelEntry[count];
        for (var n = 1; n <= count; n++)
        {
            levels[n - 1] = ReadLevel(courseFolder, n, pickups);
        }

        return new GameContent(courseFolder, levels, vehicles ?? ShippedVehicles.All, pickups);
    }

    /// <summary>The kind a course file names <paramref name="kind"/>, or null for a name the game does not know.</summary>
    public PickupKind? PickupOfKind(string kind)
    {
        for (var i = 0; i < _pickups.Length; i++)
        {
            if (_pickups[i].Kind == kind)
            {
                return _pickups[i];
            }
        }

        return null;
    }

    /// <summary>The kind whose objects carry <paramref name="tag"/>, or null for a tag that is not a pickup's.</summary>
    public PickupKind? PickupTagged(string tag)
    {
        for (var i = 0; i < _pickups.Length; i++)
        {
            if (_pickups[i].Tag == tag)
            {
                return _pickups[i];
            }
        }

        return null;
    }

    private static VehicleEntry[] NumberVehicles(IReadOnlyList<VehicleEntry> vehicles)
    {
        // The bars are drawn from what the vehicles measured on the road, each against the best of the garage.
        float speed = 0, quickest = float.PositiveInfinity, tightest = float.PositiveInfinity;
        foreach (var v in vehicles)
        {
            speed = MathF.Max(speed, v.Figures.TopSpeed);
            if (v.Figures.ZeroToFifty > 0)
            {
                quickest = MathF.Min(quickest, v.Figures.ZeroToFifty);
            }

            if (v.Figures.TurningCircle > 0)
            {
                tightest = MathF.Min(tightest, v.Figures.TurningCircle);
            }
        }

        var numbered = new VehicleEntry[vehicles.Count];
        for (var i = 0; i < numbered.Length; i++)
        {
            var v = vehicles[i];
            var number = i + 1;
            var owned = number <= ProgressKeys.OwnedVehicles;
            if (!owned && v.Price != 0)
            {
                throw new ArgumentException($"Vehicle {number} ({v.DisplayName}) has a price of {v.Price}; a vehicle past the {ProgressKeys.OwnedVehicles}th has no ownership key and no price.", nameof(vehicles));
            }

            numbered[i] = v with
            {
                Number = number,
                UnlockKey = owned ? ProgressKeys.VehicleUnlocked(number) : null,
                Stats = GarageStats.Of(v.Figures, speed, quickest, tightest),
            };
        }

        return numbered;
    }

    private static LevelEntry ReadLevel(string folder, int number, IReadOnlyList<PickupKind> pickups)
    {
        var path = Path.GetFullPath(Path.Combine(folder, CourseLoader.FileName(number)));
        try
        {
            var course = CourseLoader.Load(path, pickups);
            return new LevelEntry { Number = number, CourseFile = path, Environment = course.Environment, HasIntro = course.Intro.Count > 0 };
        }
        catch (CourseFormatException)
        {
            return new LevelEntry { Number = number, CourseFile = path, Environment = EnvironmentNamedIn(path) };
        }
    }

    // What a course that does not load says of its environment, so that its button still shows its picture;
    // the first environment when the file says nothing readable.
    private static string EnvironmentNamedIn(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(DataFiles.ReadRegular(path, (int)CourseLoader.MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("environment", out var env)
                    && env.ValueKind == JsonValueKind.String
                    && env.GetString() is { } name
                    && CourseKinds.IsEnvironment(name))
                {
                    return name;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotARegularFileException)
        {
            // The level keeps the first environment's picture.
        }

        return CourseKinds.Environments[0];
    }
}
