/*
 * Checks that each GameHost has its own registry of instances by type, and that GameHost.Current
 * names the host last created, run or loaded in the present flow of execution. Marker registers
 * itself when its scene wakes, which lets the tests tell the hosts' instances apart.
 */
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Tests;

public class HostRegistryTests
{
    private sealed class Marker : Component
    {
        protected override void Awake() => Host.Registry.Set(this);
    }

    [Fact]
    public void Each_host_keeps_its_own_instances_and_the_current_host_follows_the_frames()
    {
        using var a = TestHosts.WithScene(s => s.Create("M").Add(new Marker()));
        using var b = TestHosts.WithScene(s => s.Create("M").Add(new Marker()));
        var markerA = a.Registry.Get<Marker>();
        var markerB = b.Registry.Get<Marker>();
        Assert.NotNull(markerA);
        Assert.NotNull(markerB);
        Assert.NotSame(markerA, markerB);
        Assert.Same(a, markerA.Host);

        Assert.Same(b, GameHost.Current);
        a.Frame(GameHost.DefaultFrameSeconds);
        Assert.Same(a, GameHost.Current);
        // Loading a scene makes b current just as a frame does, and wakes a new Marker that takes
        // the old one's place in the registry.
        b.Scenes.Load("Test");
        Assert.Same(b, GameHost.Current);
        Assert.NotSame(markerB, b.Registry.Get<Marker>());
    }

    [Fact]
    public void Clear_only_removes_the_instance_that_is_registered()
    {
        using var host = new GameHost();
        var first = new object();
        var second = new object();
        host.Registry.Set(first);
        // Clearing goes by identity, so an object that is not the registered one cannot remove it.
        host.Registry.Clear(second);
        Assert.Same(first, host.Registry.Get<object>());
        host.Registry.Clear(first);
        Assert.Null(host.Registry.Get<object>());
        Assert.Same(second, host.Registry.GetOrAdd(_ => second));
        Assert.Same(second, host.Registry.GetOrAdd<object>(_ => throw new InvalidOperationException("made twice")));
    }

    [Fact]
    public void Hosts_on_other_threads_never_become_this_flows_current_host()
    {
        using var mine = new GameHost();
        var seen = new GameHost?[8];
        // Each body writes only its own slot, so no lock is needed. Parallel.For may also use the
        // calling thread, and mine must still be current afterwards.
        Parallel.For(0, seen.Length, i =>
        {
            using var other = new GameHost();
            other.RunFrames(3);
            seen[i] = GameHost.Current == other ? other : null;
        });

        Assert.All(seen, Assert.NotNull);
        Assert.Same(mine, GameHost.Current);
        mine.Dispose();
        Assert.Null(GameHost.Current);
    }
}
