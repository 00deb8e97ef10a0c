using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Game.State;

/// <summary>The names of every key in the progress store. Each key is used with one type only.</summary>
public static class ProgressKeys
{
    /// <summary>int: the coin balance.</summary>
    public const string TotalEarning = "TotalEarning";

    /// <summary>int: the highest level that may be played; 0 until the level list first opens.</summary>
    public const string UnlockedLevel = "UnlockedLevel";

    /// <summary>int: the chosen level, 1-based.</summary>
    public const string Level = "Level";

    /// <summary>int: the chosen vehicle, 1-based, in garage order.</summary>
    public const string Vehicle = "Vehicle";

    /// <summary>int: coins the last run earned.</summary>
    public const string Earning = "Earning";

    /// <summary>int: whole seconds left on the clock when the last run finished.</summary>
    public const string Time = "Time";

    /// <summary>string: how the last run ended, one of <see cref="ResultReasons"/>.</summary>
    public const string GameOver = "GameOver";

    /// <summary>int: 1 once the player chose to rate the game from the main menu or the result screen.</summary>
    public const string RateUs = "RateUs";

    /// <summary>int: 1 once the result screen has shown its every-third-level rating prompt. Not the same key as <see cref="RateUs"/>.</summary>
    public const string Rateus1 = "Rateus1";

    /// <summary>int: the chosen driving control: 1 buttons, 2 steering wheel, 3 tilt.</summary>
    public const string MyControl = "myControl";

    /// <summary>int: 0-based garage index of the vehicle shown last.</summary>
    public const string Texture = "texture";

    /// <summary>int: 1 once the level list's unlock-level button has been used.</summary>
    public const string UnlockLevelAdd = "unlockleveladd";

    /// <summary>string: written as "1 0" together with the first "UnlockedLevel" = 1.</summary>
    public const string FirstUnlock = "1";

    /// <summary>The value written under <see cref="FirstUnlock"/>.</summary>
    public const string FirstUnlockValue = "1 0";

    /// <summary>int: the level list's mode switch; 1 and 2 pick its two start paths.</summary>
    public const string SelectedMode = "Selectedmode";

    /// <summary>int: 1 asks the banner and interstitial network for non-personalised ads.</summary>
    public const string AdmobGdpr = "AdmobGdpr";

    /// <summary>string: the name of the play scene the last run was played in, so that the result
    /// screen's restart and next stay in that mode.</summary>
    public const string PlayScene = "PlayScene";

    /// <summary>string: one line for the player saying what ended the last run ("You rode into the water"),
    /// written where the run ends and shown by the result screen; empty while a run is on.</summary>
    public const string RunCause = "RunCause";

    /// <summary>Vehicles that have an ownership key ("Vehicle1" to "Vehicle5"); a vehicle past them is never locked.</summary>
    public const int OwnedVehicles = 5;

    /// <summary>int: 1 when vehicle <paramref name="number"/> (1-based, garage order, 1 to <see cref="OwnedVehicles"/>) is owned.</summary>
    public static string VehicleUnlocked(int number) => number switch
    {
        1 => "Vehicle1",
        2 => "Vehicle2",
        3 => "Vehicle3",
        4 => "Vehicle4",
        5 => "Vehicle5",
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "Only vehicles 1 to 5 have an ownership key."),
    };

    /// <summary>
    /// How a session that played on without its stored progress (a file that could not be read) puts its
    /// changes into the store once it opens: the coins it earned and spent go onto the stored balance, and
    /// the unlocked level and the owned vehicles are never lowered. Every other key takes the session's value.
    /// </summary>
    public static ProgressMerge Merge { get; } = new(
    [
        new(TotalEarning, MergeRule.Added),
        new(UnlockedLevel, MergeRule.Highest),
        .. OwnershipKeys(key => new KeyValuePair<string, MergeRule>(key, MergeRule.Highest)),
    ]);

    /// <summary>Every key name with its type, for listings and checks.</summary>
    public static IReadOnlyList<(string Key, bool IsString)> All { get; } =
    [
        (TotalEarning, false), (UnlockedLevel, false), (Level, false), (Vehicle, false), (Earning, false),
        (Time, false), (GameOver, true), (RateUs, false), (Rateus1, false),
        .. OwnershipKeys(key => (key, false)),
        (MyControl, false), (Texture, false), (UnlockLevelAdd, false), (FirstUnlock, true), (SelectedMode, false),
        (AdmobGdpr, false), (PlayScene, true), (RunCause, true),
    ];

    private static T[] OwnershipKeys<T>(Func<string, T> entry)
    {
        var list = new T[OwnedVehicles];
        for (var i = 0; i < list.Length; i++)
        {
            list[i] = entry(VehicleUnlocked(i + 1));
        }

        return list;
    }
}

/// <summary>The values of <see cref="ProgressKeys.GameOver"/>: how a run ended.</summary>
public static class ResultReasons
{
    /// <summary>The level clock fell below zero.</summary>
    public const string TimeUp = "TimeUp";

    /// <summary>The vehicle entered a crash volume, or reached the end point with a short score.</summary>
    public const string Crash = "Crash";

    /// <summary>The run's score was below the required score.</summary>
    public const string ItemCollect = "itemcollect";

    /// <summary>The level was completed.</summary>
    public const string LevelComplete = "LevelComplete";
}

/// <summary>The scene names, exactly as the loader knows them.</summary>
public static class SceneNames
{
    /// <summary>The first scene; nothing loads it by name.</summary>
    public const string Splash = "Splash";

    /// <summary>The menu scene: main menu, garage and level selection.</summary>
    public const string MainMenu = "Mainmenu";

    /// <summary>The play scene.</summary>
    public const string Gameplay = "Gameplay";

    /// <summary>The result scene.</summary>
    public const string GameOver = "Game Over";

    /// <summary>A further scene the level list's next-level path loads.</summary>
    public const string GamePlay2 = "Game Play";

    /// <summary>A further scene the level list's second mode path loads.</summary>
    public const string GamePlay1 = "Game Play 1";

    /// <summary>A further scene a collision component loads at once.</summary>
    public const string GamePlayUnderscore = "Game_Play";

    /// <summary>
    /// The play scene to load for <paramref name="name"/>: the classic one, the snow mode or the free ride
    /// as named, the classic one for anything else (an empty or damaged stored name).
    /// </summary>
    public static string PlaySceneOr(string? name) => name is GamePlay1 or GamePlay2 ? name : Gameplay;
}
