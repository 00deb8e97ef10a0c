using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

/// <summary>A host with the game installed and the menu scene loaded, driven as a player would.</summary>
public static class MenuHost
{
    public static GameHost Start(Action<GameHost>? before = null, bool ads = false)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = ads });
        before?.Invoke(host);
        host.Scenes.Load(SceneNames.MainMenu);
        host.Frame(GameHost.DefaultFrameSeconds);
        return host;
    }

    /// <summary>Taps <paramref name="key"/> for one frame, then runs one more so focus and screens settle.</summary>
    public static void Press(this GameHost host, Key key)
    {
        host.InputState.Tap(key);
        host.Frame(GameHost.DefaultFrameSeconds);
        host.Frame(GameHost.DefaultFrameSeconds);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames.</summary>
    public static void Wait(this GameHost host, float seconds) => host.RunFrames((int)MathF.Ceiling(seconds * 60f) + 1);

    public static MainMenu Menu(this GameHost host) => host.Scenes.FindComponent<MainMenu>(includeHidden: true)!;

    public static VehicleSelection Garage(this GameHost host) => host.Scenes.FindComponent<VehicleSelection>(includeHidden: true)!;

    public static Levelselection Levels(this GameHost host) => host.Scenes.FindComponent<Levelselection>(includeHidden: true)!;

    public static bool Shows(this GameHost host, string name) => host.Scenes.FindLiveObject(name) is not null;

    /// <summary>From the main menu into the garage with the Play button.</summary>
    public static void OpenGarage(this GameHost host)
    {
        host.Menu().RateUSDialog?.Hide();
        host.Menu().Play();
        host.Wait(MainMenu.PlayWaitSeconds);
    }

    /// <summary>From the main menu through the garage into the level selection with vehicle 1.</summary>
    public static void OpenLevels(this GameHost host)
    {
        host.OpenGarage();
        host.Garage().NextBtnFun();
        host.Wait(VehicleSelection.WaitSeconds);
    }
}
