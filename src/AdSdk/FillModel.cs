namespace CheckpointRush.AdSdk;

/// <summary>What one ad load comes to: filled or not, after how many real seconds, and the error text of a miss.</summary>
public readonly record struct FillResult(bool Filled, float DelaySeconds, string Error)
{
    /// <summary>The error text a network gives when it has no ad to serve.</summary>
    public const string NoFillError = "No fill";

    /// <summary>A filled load after <paramref name="delay"/> seconds.</summary>
    public static FillResult Fill(float delay = 0) => new(true, delay, "");

    /// <summary>A missed load after <paramref name="delay"/> seconds.</summary>
    public static FillResult Miss(float delay = 0, string error = NoFillError) => new(false, delay, error);
}

/// <summary>Decides how each ad load of a network turns out.</summary>
public interface IFillModel
{
    /// <summary>The outcome of the next load of <paramref name="unitId"/>.</summary>
    FillResult Next(string unitId);
}

/// <summary>
/// Fills a share of loads after a fixed delay. The draws come from a seeded generator, so the same seed
/// gives the same sequence of fills and misses in every run.
/// </summary>
public sealed class RandomFill : IFillModel
{
    private readonly Random _random;

    /// <summary>Fills <paramref name="fillRate"/> (0..1) of the loads, each after <paramref name="loadDelay"/> real seconds.</summary>
    public RandomFill(double fillRate, float loadDelay, int seed)
    {
        if (double.IsNaN(fillRate) || fillRate < 0 || fillRate > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(fillRate), fillRate, "The fill rate lies between 0 and 1.");
        }

        if (float.IsNaN(loadDelay) || loadDelay < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(loadDelay), loadDelay, "The load delay is 0 seconds or more.");
        }

        FillRate = fillRate;
        LoadDelay = loadDelay;
        _random = new Random(seed);
    }

    /// <summary>Share of loads that fill.</summary>
    public double FillRate { get; }

    /// <summary>Real seconds from a load request to its outcome.</summary>
    public float LoadDelay { get; }

    /// <inheritdoc/>
    public FillResult Next(string unitId) =>
        _random.NextDouble() < FillRate ? FillResult.Fill(LoadDelay) : FillResult.Miss(LoadDelay);
}

/// <summary>Outcomes given in advance, for tests: each load takes the next one; once they run out, every load misses.</summary>
public sealed class ScriptedFill : IFillModel
{
    private readonly Queue<FillResult> _outcomes = new();

    /// <summary>Makes a script of the given outcomes.</summary>
    public ScriptedFill(params FillResult[] outcomes)
    {
        foreach (var o in outcomes)
        {
            _outcomes.Enqueue(o);
        }
    }

    /// <summary>What a load gets once the script has run out.</summary>
    public FillResult WhenEmpty { get; set; } = FillResult.Miss();

    /// <summary>Number of loads asked for so far.</summary>
    public int Requests { get; private set; }

    /// <summary>The unit ids of the loads asked for, in order.</summary>
    public List<string> RequestedUnits { get; } = [];

    /// <summary>Adds outcomes at the end of the script.</summary>
    public ScriptedFill Then(params FillResult[] outcomes)
    {
        foreach (var o in outcomes)
        {
            _outcomes.Enqueue(o);
        }

        return this;
    }

    /// <summary>A script that fills every load at once.</summary>
    public static ScriptedFill Always() => new() { WhenEmpty = FillResult.Fill() };

    /// <summary>A script that misses every load at once.</summary>
    public static ScriptedFill Never() => new();

    /// <inheritdoc/>
    public FillResult Next(string unitId)
    {
        Requests++;
        RequestedUnits.Add(unitId);
        return _outcomes.Count > 0 ? _outcomes.Dequeue() : WhenEmpty;
    }
}
