using System.Numerics;
using CheckpointRush.AdSdk.AudienceNetwork;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// The menu scene until the real menus exist: the coin balance, a way into the play scene, and the
/// rewarded video that pays coins, with the menu's banners.
/// </summary>
public static class MenuPlaceholderScene
{
    /// <summary>Fills <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "MenuCanvas");
        UiKit.Panel(scene, canvas, "Background", UiRect.Fill(), Palette.Night, roundness: 0);
        UiKit.Label(scene, canvas, "Title", UiRect.Centered(1000, 110, new Vector2(0, -170)), "CHECKPOINT RUSH", 80, Palette.Accent, shadow: true);
        UiKit.Label(scene, canvas, "Description", UiRect.Centered(1000, 50, new Vector2(0, -90)), "The garage and the level list will live here.", 28, Palette.TextDim);
        var coins = UiKit.Label(scene, canvas, "Coins", UiRect.Centered(600, 50, new Vector2(0, -30)), "", 34, Palette.Text);

        var menu = canvas.Add(new MenuPlaceholder { Coins = coins.GetComponent<UiText>() });
        UiKit.Button(scene, canvas, "NextButton", UiRect.Centered(360, 80, new Vector2(0, 60)), "Play", menu.Play, Key.Enter, Palette.Go, 36);
        UiKit.Button(scene, canvas, "VideoButton", UiRect.Centered(360, 70, new Vector2(0, 160)), "Watch a video: +100 coins", menu.WatchVideo, Key.V, Palette.AccentDark, 26);
        SaveNotice.Add(scene);
    }
}

/// <summary>Shows the coin balance and asks the ad layer for a rewarded video.</summary>
public sealed class MenuPlaceholder : Component
{
    public UiText? Coins;

    private readonly NumberText _coins = new("Coins: ");

    /// <inheritdoc/>
    protected override void OnEnable() => AdManager.Instance?.HideBanner();

    /// <inheritdoc/>
    protected override void Start() => FBManager.Instance?.ShowBanner(AdPosition.TOP);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Coins is not null)
        {
            Coins.Text = _coins.For(Host.Store.GetInt(ProgressKeys.TotalEarning));
        }
    }

    /// <summary>
    /// Into the play scene as the level list will do it: the menu's banner goes, the play scene loads.
    /// Until the garage and the level list store a choice, the first level and vehicle are played.
    /// </summary>
    public void Play()
    {
        var store = Host.Store;
        if (store.GetInt(ProgressKeys.Level) == 0)
        {
            store.SetInt(ProgressKeys.Level, 1);
        }

        if (store.GetInt(ProgressKeys.Vehicle) == 0)
        {
            store.SetInt(ProgressKeys.Vehicle, 1);
        }

        FBManager.Instance?.HideBanner();
        AdManager.Instance?.ShowSequence(0);
        Host.Scenes.LoadAsync(SceneNames.Gameplay);
    }

    /// <summary>Asks for a rewarded video; a completed one pays its coins through the ad layer.</summary>
    public void WatchVideo() => AdManager.Instance?.ShowSequence(3);
}
