using Orbitfall.Engine.Tests.Input;

namespace Orbitfall.Engine.Tests.UI;

/// <summary>
/// The focus: it takes a screen's natural button when the screen comes up, moves by direction over the
/// buttons a pointer could press, follows the pointer, presses on Enter's release, and Escape presses
/// the screen's back button.
/// </summary>
public sealed class FocusTests
{
    private readonly World _world = new();
    private readonly ScriptedDevices _devices = new();

    public FocusTests() => _world.InputSource = _devices;

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            _world.Step(1f / 60f);
    }

    // A 3 × 2 grid of 100 × 60 buttons, 40 px apart, on one canvas.
    private Button[,] Grid(Canvas canvas)
    {
        var grid = new Button[2, 3];
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 3; col++)
                grid[row, col] = UIScene.Button(_world, canvas.Transform, 40 + col * 140, 100 + row * 100, 100, 60, $"b{row}{col}");
        }
        return grid;
    }

    [Theory]
    [InlineData(0, 0, Key.Right, 0, 1)]
    [InlineData(0, 1, Key.Down, 1, 1)]
    [InlineData(1, 2, Key.Left, 1, 1)]
    [InlineData(1, 0, Key.Up, 0, 0)]
    [InlineData(0, 2, Key.Right, 0, 0)] // nothing further right: round to the far left of the row
    [InlineData(1, 1, Key.Down, 0, 1)] // and round to the top of the column
    public void Arrows_move_the_focus_to_the_nearest_button_that_way(int row, int col, Key key, int toRow, int toCol)
    {
        var grid = Grid(UIScene.Canvas(_world));
        Step();
        _world.UI.Focus(grid[row, col]);

        _devices.Press(_world, key);

        Assert.Same(grid[toRow, toCol], _world.UI.FocusedButton);
        Assert.True(_world.UI.IsFocusShown);
    }

    // One button alone on the top row, two on the row under it, offset to the right: the nearest
    // button to the right of the lone one is in the other row, and left and right must not go there.
    [Theory]
    [InlineData("alone", Key.Right, "alone")]
    [InlineData("alone", Key.Left, "alone")]
    [InlineData("left", Key.Left, "right")]
    [InlineData("right", Key.Right, "left")]
    [InlineData("alone", Key.Down, "left")]
    public void Left_and_right_stay_within_the_row_and_wrap_there(string from, Key key, string to)
    {
        var canvas = UIScene.Canvas(_world);
        var buttons = new Dictionary<string, Button>
        {
            ["alone"] = UIScene.Button(_world, canvas.Transform, 40, 100, 100, 60, "alone"),
            ["left"] = UIScene.Button(_world, canvas.Transform, 180, 190, 100, 60, "left"),
            ["right"] = UIScene.Button(_world, canvas.Transform, 320, 190, 100, 60, "right"),
        };
        Step();
        _world.UI.Focus(buttons[from]);

        _devices.Press(_world, key);

        Assert.Same(buttons[to], _world.UI.FocusedButton);
    }

    // A column with a row of two in it, as on the pause card: a button straight below that row is
    // nearer by the score than the row's two beside the middle, but up and down go row by row, or
    // the row could never be reached by keys.
    [Theory]
    [InlineData("top", Key.Down, "left")]
    [InlineData("left", Key.Down, "bottom")]
    [InlineData("right", Key.Down, "bottom")]
    [InlineData("bottom", Key.Up, "left")]
    [InlineData("right", Key.Up, "top")]
    [InlineData("top", Key.Up, "bottom")] // round to the far end of the column
    public void Up_and_down_go_row_by_row_past_a_button_straight_ahead(string from, Key key, string to)
    {
        var canvas = UIScene.Canvas(_world);
        var buttons = new Dictionary<string, Button>
        {
            ["top"] = UIScene.Button(_world, canvas.Transform, 140, 100, 260, 70, "top"),
            ["left"] = UIScene.Button(_world, canvas.Transform, 110, 196, 156, 64, "left"),
            ["right"] = UIScene.Button(_world, canvas.Transform, 274, 196, 156, 64, "right"),
            ["bottom"] = UIScene.Button(_world, canvas.Transform, 140, 280, 260, 64, "bottom"),
        };
        Step();
        _world.UI.Focus(buttons[from]);

        _devices.Press(_world, key);

        Assert.Same(buttons[to], _world.UI.FocusedButton);
    }

    [Fact]
    public void A_screen_coming_up_takes_the_focus_to_its_natural_button_and_a_backdrop_keeps_it_there()
    {
        var grid = Grid(UIScene.Canvas(_world, 0));
        Step();
        _world.UI.Focus(grid[0, 0]);

        var screen = UIScene.Canvas(_world, 10, "screen");
        UIScene.Image(_world, screen.Transform, 0, 0, 540, 960, "backdrop");
        var yes = UIScene.Button(_world, screen.Transform, 100, 500, 140, 60, "yes");
        var no = UIScene.Button(_world, screen.Transform, 300, 500, 140, 60, "no");
        no.IsInitialFocus = true;
        Step();
        Assert.Same(no, _world.UI.FocusedButton);

        // Only the screen's buttons can be reached: from "yes", left rounds to "no", never under the backdrop.
        _devices.Press(_world, Key.Left);
        Assert.Same(yes, _world.UI.FocusedButton);
        _devices.Press(_world, Key.Left);
        Assert.Same(no, _world.UI.FocusedButton);

        // The screen going leaves the focus on nothing rather than on a button it was never shown on.
        screen.SceneObject.SetActive(false);
        Step();
        Assert.Null(_world.UI.FocusedButton);
        Assert.False(_world.UI.IsFocusShown);
    }

    [Fact]
    public void A_button_switched_off_keeps_the_focus_but_Enter_does_nothing_and_the_arrows_pass_it_by()
    {
        var grid = Grid(UIScene.Canvas(_world));
        int clicks = 0;
        grid[0, 1].OnClick += () => clicks++;
        Step();
        _world.UI.Focus(grid[0, 1]);

        grid[0, 1].Interactable = false;
        Step();
        Assert.Same(grid[0, 1], _world.UI.FocusedButton);
        _devices.Press(_world, Key.Enter);
        Assert.Equal(0, clicks);

        // From the left, right skips it for the next one on.
        _world.UI.Focus(grid[0, 0]);
        _devices.Press(_world, Key.Right);
        Assert.Same(grid[0, 2], _world.UI.FocusedButton);
    }

    [Fact]
    public void Enter_presses_on_its_release_and_only_the_focused_button()
    {
        var grid = Grid(UIScene.Canvas(_world));
        int clicks00 = 0, clicks01 = 0;
        grid[0, 0].OnClick += () => clicks00++;
        grid[0, 1].OnClick += () => clicks01++;
        Step();
        _world.UI.Focus(grid[0, 1]);

        _devices.Keys.Add(Key.Enter);
        Step();
        Assert.True(grid[0, 1].IsPressed);
        Assert.Equal(0, clicks01);
        _devices.Keys.Remove(Key.Enter);
        Step();

        Assert.Equal((0, 1), (clicks00, clicks01));
    }

    [Fact]
    public void Enter_held_while_a_screen_comes_up_does_not_press_it()
    {
        var canvas = UIScene.Canvas(_world);
        _devices.Keys.Add(Key.Enter);
        Step(3);
        var ok = UIScene.Button(_world, canvas.Transform, 100, 100, 140, 60, "ok");
        ok.IsInitialFocus = true;
        int clicks = 0;
        ok.OnClick += () => clicks++;
        Step(2);
        _devices.Keys.Remove(Key.Enter);
        Step();
        Assert.Equal(0, clicks);
        Assert.Same(ok, _world.UI.FocusedButton);
    }

    [Fact]
    public void The_pointer_moving_onto_a_button_moves_the_focus_there_and_moving_off_hides_it()
    {
        var grid = Grid(UIScene.Canvas(_world));
        Step();
        _world.UI.Focus(grid[0, 0]);

        _devices.Pointer = new(190, 230); // over b11
        Step();
        Assert.Same(grid[1, 1], _world.UI.FocusedButton);
        Assert.True(_world.UI.IsFocusShown);

        // So Enter presses what the pointer showed; off the buttons the ring goes, and Enter first shows it again.
        _devices.Pointer = new(520, 900);
        Step();
        Assert.False(_world.UI.IsFocusShown);
        int clicks = 0;
        grid[1, 1].OnClick += () => clicks++;
        _devices.Press(_world, Key.Enter);
        Assert.Equal(0, clicks);
        Assert.True(_world.UI.IsFocusShown);
        _devices.Press(_world, Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void On_a_screen_whose_ring_the_pointer_hid_the_pads_A_brings_it_back_then_presses_and_is_never_a_tap()
    {
        var canvas = UIScene.Canvas(_world);
        var ok = UIScene.Button(_world, canvas.Transform, 100, 100, 140, 60, "ok");
        ok.IsInitialFocus = true;
        int clicks = 0;
        ok.OnClick += () => clicks++;
        Step();
        _devices.Pointer = new(400, 800);
        Step();
        Assert.False(_world.UI.IsFocusShown);

        _devices.Pad = GamepadButtons.A;
        Step();
        Assert.False(_world.Input.GamepadTapPressed);
        _devices.Pad = GamepadButtons.None;
        Step();
        Assert.Equal(0, clicks);
        Assert.True(_world.UI.IsFocusShown);

        _devices.Press(_world, GamepadButtons.A);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_pointer_press_presses_what_is_under_it_and_takes_the_focus_there()
    {
        var grid = Grid(UIScene.Canvas(_world));
        int clicks00 = 0, clicks12 = 0;
        grid[0, 0].OnClick += () => clicks00++;
        grid[1, 2].OnClick += () => clicks12++;
        _devices.Pointer = new(60, 120); // over b00, before anything is focused
        Step();
        _world.UI.Focus(grid[1, 2]);

        _devices.PointerHeld = true;
        Step();
        _devices.PointerHeld = false;
        Step();

        Assert.Equal((1, 0), (clicks00, clicks12));
        Assert.Same(grid[0, 0], _world.UI.FocusedButton);
    }

    [Fact]
    public void Escape_presses_the_back_button_on_top_and_is_then_no_pause_press()
    {
        var canvas = UIScene.Canvas(_world);
        var back = UIScene.Button(_world, canvas.Transform, 100, 100, 140, 60, "back");
        back.IsCancel = true;
        int clicks = 0;
        back.OnClick += () => clicks++;
        var watcher = _world.CreateObject("watcher").AddComponent<PauseWatcher>();
        Step();

        _devices.Keys.Add(Key.Escape);
        Step();

        Assert.Equal(1, clicks);
        Assert.False(watcher.Seen);

        // With no back button on top the same key is the pause key.
        _devices.Keys.Clear();
        Step();
        back.SceneObject.SetActive(false);
        _devices.Keys.Add(Key.Escape);
        Step();
        Assert.True(watcher.Seen);
    }

    [Fact]
    public void A_captured_key_goes_to_the_capture_alone()
    {
        var canvas = UIScene.Canvas(_world);
        var back = UIScene.Button(_world, canvas.Transform, 100, 100, 140, 60, "back");
        back.IsCancel = true;
        int clicks = 0;
        back.OnClick += () => clicks++;
        var watcher = _world.CreateObject("watcher").AddComponent<PauseWatcher>();
        Step();
        Key captured = Key.None;
        _world.UI.CaptureNextKey(k => captured = k);

        _devices.Keys.Add(Key.Escape);
        Step();

        Assert.Equal(Key.Escape, captured);
        Assert.Equal(0, clicks);
        Assert.False(watcher.Seen);
        Assert.False(_world.UI.IsCapturingKey);
    }

    private sealed class PauseWatcher : Component
    {
        public bool Seen;

        protected internal override void OnUpdate(float deltaTime) => Seen = World.Input.PausePressed;
    }
}
