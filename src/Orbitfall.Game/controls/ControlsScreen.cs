using System.Numerics;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace GameCore.Controls;

/// <summary>
/// The controls screen: the keys of tap, boost and pause, each rebound by pressing its row and then
/// the new key (a key another action holds is swapped with it, never shared), a button back to the
/// defaults, the gamepad's fixed buttons, and Back. Opened over whatever screen asks for it with
/// <see cref="Open"/>; it needs no game time, so it works behind a pause.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>Above the pause screen and the settings screen that open it.</summary>
    public const int CanvasOrder = 60;

    public const string Title = "Controls";
    public const string TapCaption = "Tap";
    public const string BoostCaption = "Boost";
    public const string PauseCaption = "Pause";
    public const string DefaultsCaption = "Defaults";
    public const string BackCaption = "Back";
    public const string WaitingCaption = "Press a key";
    public const string IdleHint = "Choose an action, then press its new key.";
    public const string GamepadText = "Gamepad: A taps and boosts, Start pauses";

    private static readonly InputAction[] Rows = { InputAction.Tap, InputAction.Boost, InputAction.Pause };

    private readonly Button?[] _rowButtons = new Button?[3];
    private readonly TextLabel?[] _rowCaptions = new TextLabel?[3];
    private readonly Action?[] _rowClicks = new Action?[3];
    private TextLabel? _hint;
    private Button? _defaults;
    private Button? _back;
    private Action? _onClosed;
    private InputAction? _waiting;

    /// <summary>The row button of an action (its caption is the key).</summary>
    public Button RowButton(InputAction action) => _rowButtons[(int)action]!;

    /// <summary>The caption on an action's row: its key's name, or <see cref="WaitingCaption"/>.</summary>
    public string RowText(InputAction action) => _rowCaptions[(int)action]!.Text;

    public Button DefaultsButton => _defaults!;
    public Button BackButton => _back!;

    /// <summary>The line under the rows: what to do, what a rebind swapped, or why a key was refused.</summary>
    public string Hint => _hint!.Text;

    /// <summary>Whether a row waits for its new key.</summary>
    public bool IsWaiting => _waiting is not null;

    public bool IsOpen => !IsDestroyed;

    /// <summary>Opens the screen on top of everything but a scene change's curtain; <paramref name="onClosed"/> runs when Back closes it.</summary>
    public static ControlsScreen Open(World world, Action? onClosed = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var (canvas, card) = UIBuild.CardScreen(world, "Controls Canvas", "Controls Card", CanvasOrder, 0.86f, new Vector2(470f, 640f),
            Title, 260f, new Vector2(420f, 64f), 50f);

        var screen = canvas.SceneObject.AddComponent<ControlsScreen>();
        for (int i = 0; i < Rows.Length; i++)
        {
            var action = Rows[i];
            float y = 170f - i * 92f;
            UIBuild.Label(world, card, KeyNames.Of(action) + " Label", KeyNames.Of(action), UIBuild.Centre, new Vector2(-120f, y),
                new Vector2(160f, 48f), 32f, UIBuild.Ink);
            var button = UIBuild.TextButton(world, card, KeyNames.Of(action) + " Key", "", new Vector2(85f, y), new Vector2(230f, 72f), UIBuild.Sky, 28f);
            screen._rowButtons[i] = button;
            screen._rowCaptions[i] = button.SceneObject.GetComponentInChildren<TextLabel>();
        }
        screen._rowButtons[0]!.IsInitialFocus = true;

        screen._hint = UIBuild.Label(world, card, "Hint", IdleHint, UIBuild.Centre, new Vector2(0f, -92f), new Vector2(430f, 34f), 21f, UIBuild.Mist);
        UIBuild.Label(world, card, "Gamepad", GamepadText, UIBuild.Centre, new Vector2(0f, -130f), new Vector2(430f, 30f), 19f, UIBuild.Mist.WithAlpha(0.85f));
        screen._defaults = UIBuild.TextButton(world, card, "Defaults Button", DefaultsCaption, new Vector2(0f, -190f), new Vector2(260f, 62f),
            UIBuild.Flame, 26f);
        screen._back = UIBuild.TextButton(world, card, "Back Button", BackCaption, new Vector2(0f, -270f), new Vector2(400f, 74f), UIBuild.Sky, 32f);
        screen._back.IsCancel = true;
        screen._onClosed = onClosed;
        screen.Wire();
        return screen;
    }

    // Built in one go by Open, after activation: the listeners go on here once.
    private void Wire()
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            var action = Rows[i];
            _rowClicks[i] = () => BeginRebind(action);
            _rowButtons[i]!.OnClick += _rowClicks[i];
        }
        _defaults!.OnClick += ResetDefaults;
        _back!.OnClick += Close;
        World.Bindings.Changed += ShowKeys;
        ShowKeys();
    }

    protected override void OnDestroy()
    {
        World.Bindings.Changed -= ShowKeys;
        if (_waiting is not null)
        {
            _waiting = null;
            World.UI.CancelKeyCapture();
        }
    }

    /// <summary>Closes the screen (as Back does).</summary>
    public void Close()
    {
        if (_waiting is not null)
            World.UI.CancelKeyCapture();
        World.Destroy(SceneObject);
        _onClosed?.Invoke();
    }

    private void BeginRebind(InputAction action)
    {
        _waiting = action;
        _rowCaptions[(int)action]!.Text = WaitingCaption;
        _hint!.Text = "Press the new key for " + KeyNames.Of(action) + ".";
        World.UI.CaptureNextKey(OnKey);
    }

    private void OnKey(Key key)
    {
        if (_waiting is not InputAction action)
            return;
        _waiting = null;
        var bindings = World.Bindings;
        if (key == Key.None)
            _hint!.Text = IdleHint;
        else if (InputBindings.IsReserved(key))
            _hint!.Text = KeyNames.Of(key) + " is kept for the menus.";
        else if (!InputBindings.IsBindable(key))
            _hint!.Text = "That key cannot be used.";
        else
        {
            var old = bindings[action];
            bindings.Rebind(action, key, out var swapped);
            _hint!.Text = swapped is InputAction other
                ? KeyNames.Of(other) + " moved to " + KeyNames.Of(old) + "."
                : IdleHint;
        }
        ShowKeys();
    }

    private void ResetDefaults()
    {
        World.Bindings.ResetToDefaults();
        _hint!.Text = IdleHint;
    }

    private void ShowKeys()
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            if (_waiting == Rows[i])
                continue;
            _rowCaptions[i]!.Text = KeyNames.Of(World.Bindings[Rows[i]]);
        }
    }
}
