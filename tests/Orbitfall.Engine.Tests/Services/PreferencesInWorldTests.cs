using Orbitfall.Engine;
using Orbitfall.Engine.Tests.Core;
using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.Services;

public class PreferencesInWorldTests
{
    [Fact]
    public void The_world_writes_changed_preferences_at_a_scene_switch_at_quit_and_soon_after_a_change()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "prefs.json");
        var factory = new DelegateSceneFactory().Add("a", (_, _) => { }).Add("b", (_, _) => { });
        var world = DelegateSceneFactory.WorldWith(factory);
        world.Preferences = new PreferenceStore(path, new MemoryLog());

        world.Preferences.SetInt("coin", 5);
        world.Scenes.Load(1);
        world.Step(0.001f); // too soon for the timer: the switch writes it
        Assert.Equal(5, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));

        world.Preferences.SetInt("coin", 6);
        world.Quit();
        Assert.Equal(6, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));

        world.Preferences.SetInt("coin", 7);
        for (int i = 0; i < 130; i++)
            world.Step(1f / 120f);
        Assert.Equal(7, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
    }
}
