using System.Globalization;
using System.Numerics;
using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>
/// The moment before a level runs: the level stands still (<see cref="PauseReason.Ready"/>), the
/// planet that would fill first carries a pulsing "!" and the seconds it has, and play starts on the
/// player's first press: a press on the level, the tap or boost key, the pad's A, or the prompt's
/// button. Only the press starts: it neither taps nor crosses. Behind the first tutorial's start
/// screen it stays away, since that screen already holds the level.
/// </summary>
public sealed class ReadyMoment : Component
{
    /// <summary>The prompt, with the tap written for the device last used.</summary>
    public const string Prompt = "{Tap} to start";

    public const string DangerMark = "!";

    /// <summary>How far the mark fades at the low of its pulse, and how long one way takes.</summary>
    public const float PulseAlpha = 0.3f;

    public const float PulseSeconds = 0.45f;

    public Canvas? canvas;

    /// <summary>The screen-wide backdrop: a press on it (the level) starts play.</summary>
    public Image? backdrop;

    public Button? startButton;
    public TextLabel? promptLabel;

    /// <summary>The mark over the planet that fills first, and the seconds it has under it.</summary>
    public SceneObject? marker;

    public WorldText? markText;
    public WorldText? secondsText;

    private PlanetHolder? _planets;
    private Action? _go;
    private bool _starting;
    private bool _marked;
    private bool _held;
    private InputDevice _promptDevice = (InputDevice)(-1);

    /// <summary>The planet marked as the danger, once the level has been looked at; null before or with none.</summary>
    public Planet? Danger { get; private set; }

    /// <summary>Whether the level waits for the player's first press.</summary>
    public bool IsWaiting => _held && PauseReasons.Has(PauseReason.Ready);

    protected override void OnCreate()
    {
        _planets = World.FindObjectOfType<PlanetHolder>();
        _go = Go;
    }

    protected override void OnActivate()
    {
        if (startButton is not null)
            startButton.OnClick += _go;
    }

    protected override void OnDeactivate()
    {
        if (startButton is not null)
            startButton.OnClick -= _go;
    }

    // The level screens launch the level first (they are made first); the start screen, when it is
    // up, holds it instead.
    protected override void OnStart()
    {
        var start = World.FindObjectOfType<GameStartCanvas>();
        if (start?.canvas is { IsActiveAndEnabled: true })
        {
            Hide();
            return;
        }
        _held = true;
        PauseReasons.Set(PauseReason.Ready);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!IsWaiting)
        {
            if (canvas is { Enabled: true } || (marker is not null && marker.ActiveSelf))
                Hide();
            return;
        }
        // The press that started came last frame: play starts now, after the ships took that frame's
        // input as nothing.
        if (_starting)
        {
            _starting = false;
            _held = false;
            PauseReasons.Clear(PauseReason.Ready);
            Hide();
            return;
        }
        // The planets have their start health from their first frame on.
        if (!_marked)
            MarkDanger();
        FollowDevice();
        // Another screen over the level (the offer held from the last level, the pause screen) takes
        // the presses meanwhile.
        if (PauseReasons.Held == PauseReason.Ready && PressedToStart(World.Input))
            Go();
    }

    /// <summary>Starts play (what the player's first press does).</summary>
    public void Go()
    {
        if (IsWaiting)
            _starting = true;
    }

    private bool PressedToStart(InputState input)
    {
        if (input.TapPressed || input.GamepadTapPressed || input.BoostPressed)
            return true;
        return input.PrimaryPressed && backdrop is not null && ReferenceEquals(World.UI.Raycast(input.PointerPosition), backdrop);
    }

    private void MarkDanger()
    {
        _marked = true;
        Danger = FirstToFill(_planets, out float seconds);
        if (marker is null)
            return;
        if (Danger is null || !float.IsFinite(seconds))
        {
            marker.SetActive(false);
            return;
        }
        marker.Transform.Position = Danger.Transform.Position;
        if (secondsText is not null)
            secondsText.Text = Seconds(seconds);
        marker.SetActive(true);
        // The pulse is in its brightness, not its size: a text drawn at ever other sizes would
        // have its glyphs made again and again.
        if (markText is { } mark && !GameSettings.ReducedMotion)
        {
            World.Tweens.To(() => mark.Color, c => mark.Color = c, mark.Color.WithAlpha(PulseAlpha), PulseSeconds)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo)
                .SetTarget(mark)
                .SetLink(marker)
                .SetUnscaled();
        }
    }

    /// <summary>The live planet that fills first if left alone, and its seconds; null when none ever fills.</summary>
    public static Planet? FirstToFill(PlanetHolder? planets, out float seconds)
    {
        seconds = float.PositiveInfinity;
        Planet? first = null;
        if (planets is null)
            return null;
        foreach (var p in planets.Planets)
        {
            if (!p.IsAlive() || p.PlanetHealth is not { IsDestroyed: false } health)
                continue;
            float s = health.SecondsToFill();
            if (s < seconds)
            {
                seconds = s;
                first = p;
            }
        }
        return first;
    }

    /// <summary>Whole seconds, rounded down so the mark never promises more time than there is.</summary>
    public static string Seconds(float seconds) =>
        Math.Max(0, (int)MathF.Floor(seconds)).ToString(CultureInfo.InvariantCulture) + " s";

    private void FollowDevice()
    {
        var device = World.Input.LastDevice;
        if (device == _promptDevice || promptLabel is null)
            return;
        _promptDevice = device;
        promptLabel.Text = HintWords.Fill(Prompt, device, GameSettings.HoldMode == GameSettings.HoldModeToggle, World.Bindings);
    }

    private void Hide()
    {
        if (canvas is not null)
            canvas.Enabled = false;
        if (marker is not null)
            marker.SetActive(false);
    }
}
