using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Tests;

/// <summary>A component that writes each hook it gets into a shared journal as "name:Hook".</summary>
public sealed class Recorder(string name, List<string> journal) : Component
{
    public Action? OnUpdate { get; set; }

    public Action? OnStart { get; set; }

    private void Note(string hook) => journal.Add(name + ":" + hook);

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        Note("Start");
        OnStart?.Invoke();
    }

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke();
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnTriggerEnter(SceneObject other) => Note("Trigger(" + other.Name + ")");

    protected override void OnCollisionEnter(SceneObject other) => Note("Collision(" + other.Name + ")");
}

/// <summary>A host with one registered scene built by the given action, already loaded.</summary>
public static class TestHosts
{
    public static GameHost WithScene(Action<Scene> build, string name = "Test")
    {
        var host = new GameHost();
        host.Scenes.Register(name, build);
        host.Scenes.Load(name);
        return host;
    }
}
