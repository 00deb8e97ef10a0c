namespace CheckpointRush.Engine.Scenes;

/// <summary>An asynchronous scene load. <see cref="IsDone"/> turns true when the new scene has replaced the old.</summary>
public sealed class LoadHandle
{
    internal LoadHandle(string sceneName, long requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>Whether the load has finished and the scene is running.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Set when the load could not be started: an unknown scene name. Such a handle never becomes done.</summary>
    public bool Failed { get; internal set; }

    internal long RequestedFrame { get; }

    // Asked to be on the screen in the very next drawn frame (see SceneLoader.LoadBeforeDraw).
    internal bool BeforeDraw { get; set; }
}
