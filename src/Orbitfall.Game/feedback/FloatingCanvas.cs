using System.Text;
using Orbitfall.Engine;

namespace TarnwickGames.FloatingText;

/// <summary>One floating label: its text, its colour, and the fades that bring it in and take it away.</summary>
public sealed class FloatingCanvas : Component
{
    public WorldText? text;

    private StringBuilder? _digits;
    private Action? _switchOff;

    /// <summary>Set by the manager that pools this label: what follows the fade-in.</summary>
    internal Action? afterFadeIn;

    /// <summary>Set by the manager: seconds this label stays put, beyond the manager's own delay, before it floats off.</summary>
    internal float linger;

    protected override void OnCreate()
    {
        text ??= GetComponent<WorldText>();
        if (text is not null)
            FloatingTextHelper.Prepare(text);
        _digits = new StringBuilder(12);
        _switchOff = SwitchOff;
    }

    public void SetText(string str)
    {
        if (text is not null)
            text.Text = str;
    }

    /// <summary>Shows a whole number through a builder of the label's own: a hit makes no string.</summary>
    public void SetNumber(int value)
    {
        if (text is null)
            return;
        _digits ??= new StringBuilder(12);
        _digits.Clear().Append(value);
        text.TextBuilder = _digits;
    }

    public void SetTextColor(Color4 col)
    {
        if (text is not null)
            text.Color = col;
    }

    /// <summary>From fully transparent (applied at once) to the label's colour at the call.</summary>
    public void FadeInInTime(float time, Ease easing, Action? onComplete)
    {
        if (text is null)
            return;
        var target = text.Color;
        FloatingTextHelper.DOColor(text, target, time).From(target.WithAlpha(0f)).SetEase(easing).OnComplete(onComplete);
    }

    /// <summary>To transparent after <paramref name="delay"/>; then the label switches itself off, free again in its pool.</summary>
    public void FadeOutInTime(float time, Ease easing, float delay)
    {
        if (text is null)
            return;
        var end = text.Color.WithAlpha(0f);
        FloatingTextHelper.DOColor(text, end, time).SetEase(easing).SetDelay(delay).OnComplete(_switchOff);
    }

    /// <summary>Stops the fades and the rise of an earlier use, so a label taken over mid-flight starts clean.</summary>
    internal void StopTweens()
    {
        World.Tweens.Kill(text);
        World.Tweens.Kill(Transform);
    }

    private void SwitchOff() => SceneObject.SetActive(false);
}
