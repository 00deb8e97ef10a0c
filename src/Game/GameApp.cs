using CheckpointRush.Engine;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game;

/// <summary>What the program tells the game when it starts.</summary>
public sealed class GameStartOptions
{
    /// <summary>Whether the simulated ad networks may fill requests.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>The ad layer's app signature, from the environment or the player's settings; never logged.</summary>
    public string? AdSignature { get; init; }

    /// <summary>Whether the autopilot confirms the objective and drives the run (--autopilot).</summary>
    public bool Autopilot { get; init; }

    /// <summary>Whether the autopilot drives as a person at the keyboard does (<see cref="Play.KeyboardPlayer"/>) rather than with a gamepad's analog values.</summary>
    public bool KeyboardPlayer { get; init; }

    /// <summary>Where the course files are read from; null for the ones shipped with the game. Not read when <see cref="Content"/> is given.</summary>
    public string? CourseFolder { get; init; }

    /// <summary>
    /// The levels, vehicles and pickup kinds the game plays; null for those of <see cref="CourseFolder"/>
    /// with the shipped vehicles and pickups (<see cref="GameContent.Shipped"/> when that is null too).
    /// </summary>
    public GameContent? Content { get; init; }

    /// <summary>
    /// Whether the physics gives the same result for the same input on every launch (--fixed-dt runs), at
    /// some cost in speed.
    /// </summary>
    public bool RepeatablePhysics { get; init; }

    /// <summary>Whether the program quits after the result screen's first frame, once the run is booked (--exit-on-result).</summary>
    public bool ExitOnResult { get; init; }

    /// <summary>The player's options, loaded by the program; null for the defaults.</summary>
    public PlayerOptions? Options { get; init; }

    /// <summary>Where the replays of the runs are kept; null keeps them in memory.</summary>
    public string? ReplayFolder { get; init; }

    /// <summary>Whether the best run with the chosen vehicle drives alongside as a ghost.</summary>
    public bool Ghost { get; init; } = true;

    /// <summary>Whether this session plays a replay back: no replay is saved and no record kept.</summary>
    public bool Playback { get; init; }

    /// <summary>Called with the message when the chosen level's course cannot be played.</summary>
    public Action<string>? OnCourseError { get; init; }

    /// <summary>The program's version, shown small on the main menu; null shows none.</summary>
    public string? Version { get; init; }
}

/// <summary>The program's version as the main menu shows it.</summary>
public sealed record GameVersion(string Text);

/// <summary>Installs the game's scenes into a host and names the scene it starts with.</summary>
public static class GameApp
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = SceneNames.Splash;

    /// <summary>Registers the game's meshes, sounds and scenes with <paramref name="host"/>.</summary>
    public static void Install(GameHost host, GameStartOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        MeshLibrary.Register(host.Meshes);
        GameSounds.Register(host.Sounds);
        var content = options.Content ?? (options.CourseFolder is { } folder ? GameContent.Load(folder) : GameContent.Shipped);
        host.Registry.Set(content);
        var player = options.Options ?? new PlayerOptions { AdsEnabled = options.AdsEnabled, Ghost = options.Ghost };
        host.Registry.Set(player);
        host.Registry.Set(options.Version is { Length: > 0 } version ? new GameVersion(version) : null);
        QualityPresets.ApplyTo(host.Rendering, player.Quality);
        AdLayer.Configure(host, options);
        host.Registry.Set(new RunArchive
        {
            Folder = options.ReplayFolder,
            CourseFolder = content.CourseFolder,
            Ghost = options.Ghost,
            Playback = options.Playback,
        });
        JitterPhysics.Attach(host, new PhysicsOptions { Deterministic = options.RepeatablePhysics });
        host.Scenes.Register(SceneNames.Splash, SplashScene.Build);
        host.Scenes.Register(SceneNames.MainMenu, MenuScene.Build);
        host.Scenes.Register(SceneNames.Gameplay, GameplayScene.Builder(options.Autopilot, options.OnCourseError, options.KeyboardPlayer));
        host.Scenes.Register(SceneNames.GamePlay1, PlayModeScenes.Snow(options.OnCourseError));
        host.Scenes.Register(SceneNames.GamePlay2, PlayModeScenes.FreeRide(options.OnCourseError));
        host.Scenes.Register(SceneNames.GameOver, ResultScene.Builder(options.ExitOnResult));
        host.Scenes.Register(TestTrackScene.Name, TestTrackScene.Build);
    }

    /// <summary>Installs the game and loads its first scene.</summary>
    public static void Start(GameHost host, GameStartOptions options)
    {
        Install(host, options);
        host.Scenes.Load(FirstScene);
    }
}
