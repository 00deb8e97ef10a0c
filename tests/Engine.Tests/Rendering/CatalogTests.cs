/*
 * Checks that meshes and sounds are held by name, that they are made from registered functions on
 * demand, and that registering a name again replaces the entry in its old place.
 */
using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Engine.Tests.Rendering;

public class CatalogTests
{
    private static MeshData Cube()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Rgba.White);
        return b.Mesh;
    }

    [Fact]
    public void A_name_registered_again_keeps_its_place_takes_the_new_mesh_and_tells_the_backend()
    {
        var catalog = new MeshCatalog();
        var builds = 0;
        // Only this first maker counts its calls, so the counter shows whether the replaced
        // function ever ran.
        catalog.Register("crate", () => { builds++; return Cube(); });
        catalog.Register("cone", Cube, new MeshLook { CastsShadow = true });
        // Read after both registrations, so only the replacement can raise it.
        var version = catalog.Version;

        var replacement = new MeshLook { Wave = 0.1f };
        catalog.Register("crate", Cube, replacement);

        Assert.Equal(2, catalog.Count);
        Assert.True(catalog.TryGetIndex("crate", out var crate));
        Assert.Equal(0, crate);
        Assert.Same(replacement, catalog[crate].Look);
        Assert.True(catalog.Version > version);
        Assert.Equal(0, builds);
        Assert.True(catalog.TryGetIndex("cone", out var cone));
        // Two reads must give the same instance, so the mesh is not rebuilt on each access.
        Assert.Same(catalog[cone].Data, catalog[cone].Data);
        // Lookup minds case, and a null name is simply not found.
        Assert.False(catalog.TryGetIndex("Crate", out _));
        Assert.False(catalog.TryGetIndex(null, out _));
    }

    [Fact]
    public void The_sound_bank_makes_samples_on_request_and_keeps_the_loop_flag_of_the_latest_registration()
    {
        var bank = new SoundBank();
        bank.Register("hum", () => new SoundData([1, 2, 3], 8000), loops: true);
        bank.Register("beep", () => new SoundData([4], 8000));
        // This registration leaves out loops, so the earlier true must not linger.
        bank.Register("hum", () => new SoundData([5], 8000));

        Assert.Equal(["hum", "beep"], bank.Names);
        Assert.False(bank.IsLoop("hum"));
        Assert.Equal([5], bank.Make("hum")!.Samples);
        Assert.Null(bank.Make("horn"));
    }
}
