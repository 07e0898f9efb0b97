using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Hosting;

public class ClickLogTests
{
    // A canvas with: a button right under it, a menu whose items are icon buttons (every icon's
    // object is called "Icon"), a button on the canvas's own object, and one outside every canvas.
    [Theory]
    [InlineData("start", "ui: click Start Button")]
    [InlineData("retry", "ui: click Menu/Retry/Icon")]
    [InlineData("sound", "ui: click Menu/Sound/Icon")]
    [InlineData("canvas", "ui: click Overlay")]
    [InlineData("loose", "ui: click Loose/Button")]
    public void A_click_line_names_the_button_by_its_path_inside_its_canvas(string which, string line)
    {
        var world = new World();
        world.Scenes.LoadImmediate("ui", (_, _) => { });
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var start = world.CreateObject("Start Button", canvas.Transform).AddComponent<Button>();
        var menu = world.CreateObject("Menu", canvas.Transform);
        Button Icon(string slot) => world.CreateObject("Icon", world.CreateObject(slot, menu.Transform).Transform).AddComponent<Button>();
        var retry = Icon("Retry");
        var sound = Icon("Sound");
        var overlay = world.CreateObject("Overlay");
        overlay.AddComponent<Canvas>();
        var onCanvas = overlay.AddComponent<Button>();
        var loose = world.CreateObject("Button", world.CreateObject("Loose").Transform).AddComponent<Button>();

        var button = which switch
        {
            "start" => start,
            "retry" => retry,
            "sound" => sound,
            "canvas" => onCanvas,
            _ => loose,
        };
        Assert.Equal(line, ClickLog.Line(button));
    }
}
