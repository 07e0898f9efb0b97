using Orbitfall.Engine;

namespace Orbitfall.Desktop.Demo;

/// <summary>Counts the button's clicks into its label and flashes the button on each one.</summary>
internal sealed class DemoButtonFlash : Component
{
    public const float FlashSeconds = 0.3f;

    public Image? Target;
    public TextLabel? Label;
    public SoundSource? Sound;
    public Color4 BaseColor;
    public Color4 FlashColor = new(1f, 1f, 1f, 1f);
    public Action<string>? UiLog;

    private float _flash;
    private int _clicks;

    public int Clicks => _clicks;

    public void OnClicked()
    {
        _clicks++;
        _flash = FlashSeconds;
        if (Label.IsAlive())
            Label!.Text = "Clicks: " + _clicks;
        if (Sound.IsAlive())
            Sound!.Play();
        UiLog?.Invoke($"ui: demo button='{Name}' clicks={_clicks} label='{Label?.Text}'");
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!Target.IsAlive())
            return;
        if (_flash > 0f)
            _flash = MathF.Max(0f, _flash - Time.UnscaledDeltaTime);
        Target!.Color = Color4.Lerp(BaseColor, FlashColor, _flash / FlashSeconds);
    }
}
