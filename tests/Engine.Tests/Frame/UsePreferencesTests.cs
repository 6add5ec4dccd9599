/*
 * Pins down when a world's preference store may be swapped: UsePreferences works while the world
 * has no roots and throws once one has been added.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class UsePreferencesTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_store_handed_over_before_the_scene_comes_to_life_is_the_one_its_components_read()
    {
        var stored = new MemoryPrefs();
        stored.SetString("player", "Ada");
        var root = new SceneObject("Root");
        // The object is still outside the world here, so OnCreate has not run yet. AddRoot
        // triggers it, which is why the store has to be handed over before that call.
        var reader = root.AddComponent<PrefsReader>();

        t.World.UsePreferences(stored);
        t.World.AddRoot(root);

        Assert.Equal("Ada", reader.Seen);
        Assert.Same(stored, t.World.Prefs);
    }

    [Fact]
    public void Once_a_root_is_in_the_world_the_store_stays()
    {
        t.World.AddRoot(new SceneObject("Root"));
        Prefs before = t.World.Prefs;

        Assert.Throws<InvalidOperationException>(() => t.World.UsePreferences(new MemoryPrefs()));
        Assert.Same(before, t.World.Prefs);
    }

    private sealed class PrefsReader : Behaviour
    {
        public string? Seen;

        protected override void OnCreate() => Seen = App.Prefs.GetString("player");
    }
}
