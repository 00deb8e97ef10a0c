using CheckpointRush.Engine;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>A host with the game installed and the play scene loaded for a stored level and vehicle.</summary>
public static class PlayHost
{
    public static GameHost Start(int level, int vehicle, bool runFirstFrame = true)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false });
        host.Store.SetInt(ProgressKeys.Level, level);
        host.Store.SetInt(ProgressKeys.Vehicle, vehicle);
        host.Scenes.Load(SceneNames.Gameplay);
        if (runFirstFrame)
        {
            host.Frame(GameHost.DefaultFrameSeconds);
        }

        return host;
    }

    public static HudCameraScript Hud(this GameHost host) => host.Scenes.FindComponent<HudCameraScript>()!;
}
