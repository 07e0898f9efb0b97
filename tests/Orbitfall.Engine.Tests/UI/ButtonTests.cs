using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.UI;

public class ButtonTests
{
    private sealed class Fixture
    {
        public readonly World World = new() { Log = new Core.RecordingLog() };
        public readonly ScriptedPointer Pointer = new();
        public readonly Canvas Canvas;
        public readonly Button Button;
        public int Clicks;

        public Fixture()
        {
            World.InputSource = Pointer;
            Canvas = UIScene.Canvas(World);
            Button = UIScene.Button(World, Canvas.Transform, 100, 100, 200, 80);
            Button.OnClick += () => Clicks++;
            World.Step(1f / 60f);
        }
    }

    [Fact]
    public void Press_and_release_over_the_button_clicks_once_on_the_release_frame()
    {
        var f = new Fixture();
        f.Pointer.Press(f.World, 150, 120);
        Assert.Equal(0, f.Clicks);
        Assert.True(f.Button.IsPressed);
        f.Pointer.MoveTo(f.World, 160, 130);
        Assert.Equal(0, f.Clicks);
        f.Pointer.Release(f.World, 160, 130);
        Assert.Equal(1, f.Clicks);
        Assert.False(f.Button.IsPressed);
        f.Pointer.MoveTo(f.World, 160, 130);
        Assert.Equal(1, f.Clicks);
    }

    // Some mice and remote desktops send a press and its release with no time between: the frame
    // that sees neither held still sees the click, once, and only over the button.
    [Theory]
    [InlineData(150, 120, 1)]
    [InlineData(400, 500, 0)]
    public void A_press_and_release_between_two_frames_is_one_click(float x, float y, int clicks)
    {
        var f = new Fixture();
        f.Pointer.ClickBetweenFrames(f.World, x, y);
        Assert.Equal(clicks, f.Clicks);
        Assert.Null(f.World.UI.PressedButton);
        f.Pointer.MoveTo(f.World, x, y);
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void Pressing_then_dragging_off_and_releasing_does_not_click()
    {
        var f = new Fixture();
        f.Pointer.Press(f.World, 150, 120);
        f.Pointer.MoveTo(f.World, 400, 500);
        Assert.False(f.Button.IsPressed);
        Assert.Same(f.Button, f.World.UI.PressedButton);
        f.Pointer.Release(f.World, 400, 500);
        Assert.Equal(0, f.Clicks);
        Assert.Null(f.World.UI.PressedButton);
    }

    [Fact]
    public void Dragging_off_and_back_before_releasing_still_clicks()
    {
        var f = new Fixture();
        f.Pointer.Press(f.World, 150, 120);
        f.Pointer.MoveTo(f.World, 400, 500);
        f.Pointer.MoveTo(f.World, 150, 120);
        Assert.True(f.Button.IsPressed);
        f.Pointer.Release(f.World, 150, 120);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void Pressing_elsewhere_and_releasing_over_the_button_does_not_click()
    {
        var f = new Fixture();
        f.Pointer.Press(f.World, 400, 500);
        f.Pointer.MoveTo(f.World, 150, 120);
        f.Pointer.Release(f.World, 150, 120);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_disabled_button_blocks_the_pointer_for_what_is_below_but_never_clicks()
    {
        var f = new Fixture();
        var cover = UIScene.Button(f.World, f.Canvas.Transform, 100, 100, 200, 80, "cover");
        int coverClicks = 0;
        cover.OnClick += () => coverClicks++;
        cover.Interactable = false;

        f.Pointer.Press(f.World, 150, 120);
        f.Pointer.Release(f.World, 150, 120);

        Assert.Equal(0, coverClicks);
        Assert.Equal(0, f.Clicks);
        Assert.True(f.World.UI.IsOverUI(new(150, 120)));
        Assert.Equal(cover.DisabledColor, cover.TargetGraphic!.Tint);
    }

    [Fact]
    public void Turning_a_button_off_while_it_is_held_cancels_the_click()
    {
        var f = new Fixture();
        f.Pointer.Press(f.World, 150, 120);
        f.Button.Interactable = false;
        f.Button.Interactable = true;
        f.Pointer.Release(f.World, 150, 120);
        Assert.Equal(0, f.Clicks);

        f.Pointer.Press(f.World, 150, 120);
        f.Button.SceneObject.SetActive(false);
        f.Button.SceneObject.SetActive(true);
        f.Pointer.Release(f.World, 150, 120);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_label_child_does_not_stop_the_button_and_an_image_child_passes_the_hit_up()
    {
        var f = new Fixture();
        var label = f.World.CreateObject("label", f.Button.Transform).AddComponent<TextLabel>();
        label.Rect!.Stretch();
        var icon = f.World.CreateObject("icon", f.Button.Transform).AddComponent<Image>();
        UIScene.PlaceTopLeft(icon.Rect!, 0, 0, 40, 40);
        icon.Rect!.SetAnchor(new(0f, 1f));

        f.Pointer.Press(f.World, 110, 110);
        f.Pointer.Release(f.World, 110, 110);
        Assert.Same(icon, f.World.UI.Raycast(new(110, 110)));
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void The_click_is_raised_in_the_input_phase_before_any_component_updates()
    {
        var f = new Fixture();
        var watcher = f.World.CreateObject("watcher").AddComponent<ClickSeenInUpdate>();
        f.Button.OnClick += () => watcher.Clicks++;
        f.Pointer.Press(f.World, 150, 120);
        f.Pointer.Release(f.World, 150, 120);
        Assert.Equal(new[] { 0, 1 }, watcher.SeenPerFrame);
    }

    [Fact]
    public void Tint_shows_pressed_while_held_over_and_normal_otherwise()
    {
        var f = new Fixture();
        var image = f.Button.TargetGraphic!;
        Assert.Equal(f.Button.NormalColor, image.Tint);
        f.Pointer.Press(f.World, 150, 120);
        Assert.Equal(f.Button.PressedColor, image.Tint);
        f.Pointer.MoveTo(f.World, 400, 500);
        Assert.Equal(f.Button.NormalColor, image.Tint);
        f.Pointer.Release(f.World, 400, 500);
        Assert.Equal(f.Button.NormalColor, image.Tint);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_other_listeners_and_the_frame_go_on()
    {
        var f = new Fixture();
        int later = 0;
        f.Button.OnClick += () => throw new InvalidOperationException("boom");
        f.Button.OnClick += () => later++;
        f.Pointer.Press(f.World, 150, 120);
        f.Pointer.Release(f.World, 150, 120);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(1, later);
        Assert.Contains(((Core.RecordingLog)f.World.Log).Lines, l => l.Contains("boom"));
        Assert.Equal(3, f.World.Time.FrameCount);
    }

    [Fact]
    public void The_world_hears_each_click_after_the_button_s_own_listeners_and_never_a_refused_one()
    {
        var f = new Fixture();
        var heard = new List<string>();
        f.Button.OnClick += () => heard.Add("own");
        f.World.UI.ButtonClicked += b => heard.Add("world " + b.Name);
        f.World.UI.ButtonClicked += _ => throw new InvalidOperationException("loud");
        f.World.UI.ButtonClicked += _ => heard.Add("after a throw");

        f.Pointer.Press(f.World, 150, 120);
        f.Pointer.Release(f.World, 150, 120);
        Assert.Equal(new[] { "own", "world " + f.Button.Name, "after a throw" }, heard);
        Assert.Contains(((Core.RecordingLog)f.World.Log).Lines, l => l.Contains("loud"));

        // A press dragged off, a button that cannot be pressed, one switched off: no click to hear.
        heard.Clear();
        f.Pointer.Press(f.World, 150, 120);
        f.Pointer.Release(f.World, 400, 500);
        f.Button.Interactable = false;
        f.Button.Click();
        f.Button.Interactable = true;
        f.Button.SceneObject.SetActive(false);
        f.Button.Click();
        Assert.Empty(heard);
    }
}
