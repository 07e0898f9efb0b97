using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.Input;

/// <summary>Binding keys: one key per action, swaps on conflict, the menus' keys refused, kept in the preferences at once, bad stored values fall back.</summary>
public sealed class InputBindingsTests
{
    [Fact]
    public void The_defaults_are_Space_Left_Shift_and_Escape()
    {
        var b = new InputBindings();
        Assert.Equal(Key.Space, b[InputAction.Tap]);
        Assert.Equal(Key.LeftShift, b[InputAction.Boost]);
        Assert.Equal(Key.Escape, b[InputAction.Pause]);
    }

    // Rebinding one action; when the key was another's, that one gets the old key: never two at once.
    [Theory]
    [InlineData(InputAction.Tap, Key.Z, null, Key.Z, Key.LeftShift, Key.Escape)]
    [InlineData(InputAction.Tap, Key.LeftShift, InputAction.Boost, Key.LeftShift, Key.Space, Key.Escape)]
    [InlineData(InputAction.Boost, Key.Space, InputAction.Tap, Key.LeftShift, Key.Space, Key.Escape)]
    [InlineData(InputAction.Pause, Key.Space, InputAction.Tap, Key.Escape, Key.LeftShift, Key.Space)]
    [InlineData(InputAction.Tap, Key.RightShift, InputAction.Boost, Key.RightShift, Key.Space, Key.Escape)] // the Shifts are one key
    [InlineData(InputAction.Boost, Key.RightShift, null, Key.Space, Key.RightShift, Key.Escape)]
    [InlineData(InputAction.Pause, Key.Escape, null, Key.Space, Key.LeftShift, Key.Escape)]
    public void A_key_another_action_holds_is_swapped(InputAction action, Key key, InputAction? swapped, Key tap, Key boost, Key pause)
    {
        var b = new InputBindings();

        Assert.True(b.Rebind(action, key, out var moved));

        Assert.Equal(swapped, moved);
        Assert.Equal((tap, boost, pause), (b[InputAction.Tap], b[InputAction.Boost], b[InputAction.Pause]));
    }

    [Fact]
    public void Two_swaps_in_a_row_keep_every_key_single()
    {
        var b = new InputBindings();
        b.Rebind(InputAction.Tap, Key.Escape);   // tap Escape, pause Space
        b.Rebind(InputAction.Boost, Key.Space);  // boost Space, pause Left Shift
        Assert.Equal((Key.Escape, Key.Space, Key.LeftShift), (b[InputAction.Tap], b[InputAction.Boost], b[InputAction.Pause]));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Up)]
    [InlineData(Key.Left)]
    [InlineData(Key.F11)]
    [InlineData(Key.None)]
    [InlineData((Key)250)]
    public void The_menus_keys_and_unknown_codes_are_refused_and_change_nothing(Key key)
    {
        var b = new InputBindings();
        Assert.False(b.Rebind(InputAction.Tap, key));
        Assert.Equal(Key.Space, b[InputAction.Tap]);
    }

    [Fact]
    public void A_rebind_is_in_the_file_at_once_and_a_new_run_reads_it()
    {
        using var folder = new TempFolder();
        string path = folder.File("preferences.json");
        var b = new InputBindings();
        b.Attach(new PreferenceStore(path, new MemoryLog()), new MemoryLog());

        b.Rebind(InputAction.Pause, Key.Space);

        // No tick, no quit: as if the process were killed right after the change.
        var again = new InputBindings();
        var log = new MemoryLog();
        again.Attach(new PreferenceStore(path, log), log);
        Assert.Equal((Key.Escape, Key.LeftShift, Key.Space), (again[InputAction.Tap], again[InputAction.Boost], again[InputAction.Pause]));
        Assert.Empty(log.Entries);
    }

    // A stored value that is no key, a menu key, or another action's key: that binding falls back, the
    // rest are kept, and one line says so.
    [Theory]
    [InlineData(9999, (int)Key.Q, Key.Space, Key.Q)]
    [InlineData((int)Key.Enter, (int)Key.Q, Key.Space, Key.Q)]
    [InlineData((int)Key.X, (int)Key.X, Key.X, Key.LeftShift)]
    [InlineData(-5, 0, Key.Space, Key.LeftShift)]
    public void Stored_values_that_are_not_usable_fall_back_and_the_rest_are_kept(int tap, int boost, Key expectTap, Key expectBoost)
    {
        using var folder = new TempFolder();
        string path = folder.File("preferences.json");
        File.WriteAllText(path, $"{{\"ints\":{{\"BindTap\":{tap},\"BindBoost\":{boost},\"BindPause\":{(int)Key.P}}},\"floats\":{{}}}}");
        var log = new MemoryLog();
        var b = new InputBindings();

        b.Attach(new PreferenceStore(path, log), log);

        Assert.Equal((expectTap, expectBoost, Key.P), (b[InputAction.Tap], b[InputAction.Boost], b[InputAction.Pause]));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Bind", StringComparison.Ordinal));
    }

    [Fact]
    public void Defaults_restores_every_key_and_stores_them()
    {
        using var folder = new TempFolder();
        string path = folder.File("preferences.json");
        var store = new PreferenceStore(path, new MemoryLog());
        var b = new InputBindings();
        b.Attach(store, new MemoryLog());
        b.Rebind(InputAction.Tap, Key.Z);

        b.ResetToDefaults();

        Assert.Equal(Key.Space, b[InputAction.Tap]);
        Assert.Equal((int)Key.Space, new PreferenceStore(path, new MemoryLog()).GetInt(InputBindings.TapPreference));
    }
}
