using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.UI;

/// <summary>
/// A black curtain over the whole screen that takes a scene change through black: the level fades
/// out and stands still before it goes, and the next scene comes up black and fades in once its
/// first frame is on screen, so a scene is never seen half built and no flat screen flashes by. A
/// load that keeps the screen black for long lifts the curtain off the loading screen beneath.
/// Runs on unscaled time: the levels it closes are paused.
/// </summary>
public sealed class SceneFade : Component
{
    public const float FadeSeconds = 0.25f;

    /// <summary>Black for this long with the loading screen up beneath, the curtain lifts to show it.</summary>
    public const float LoadingScreenAfterSeconds = 0.6f;

    /// <summary>The full-screen black image.</summary>
    public Image? curtain;

    /// <summary>The scene comes up black: it replaces another, or has nothing to show of its own.</summary>
    public bool startsBlack;

    /// <summary>A scene that comes up black fades in after its first frame.</summary>
    public bool fadesIn = true;

    private float _alpha;
    private int _direction;
    private bool _leaving;
    private Action? _then;
    private float _blackSeconds;
    private int _firstFrame = -1;
    private LevelLoader? _loader;

    /// <summary>0 clear, 1 black.</summary>
    public float Alpha => _alpha;

    public bool IsBlack => _alpha >= 1f;

    /// <summary>The level is on its way out: faded, or fading, to black.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>Fades the active scene out and then runs <paramref name="load"/>; at once in a scene without a fade.</summary>
    public static void LeaveThen(World world, Action load)
    {
        var fade = world.FindObjectOfType<SceneFade>();
        if (fade is { IsActiveAndEnabled: true })
            fade.Leave(load);
        else
            load();
    }

    protected override void OnCreate()
    {
        _loader = World.FindObjectOfType<LevelLoader>();
        _alpha = startsBlack ? 1f : 0f;
        _direction = startsBlack && fadesIn ? -1 : 0;
        Apply();
    }

    protected override void OnStart() => _firstFrame = World.Time.FrameCount;

    /// <summary>Closes the curtain, holds the level still and, once black, runs <paramref name="then"/>. Once per scene.</summary>
    public void Leave(Action then)
    {
        if (_leaving)
            return; // a second press on the way out
        _leaving = true;
        _then = then;
        PauseReasons.Set(PauseReason.SceneChange);
        _direction = 1;
        Apply();
    }

    protected override void OnUpdate(float deltaTime)
    {
        // The first frame is the one that reaches the screen; the fade counts from there.
        if (World.Time.FrameCount == _firstFrame)
            return;
        float dt = World.Time.UnscaledDeltaTime;
        if (_direction != 0)
        {
            _alpha = Math.Clamp(_alpha + _direction * dt / FadeSeconds, 0f, 1f);
            if (_alpha is 0f or 1f)
                _direction = 0;
            Apply();
        }

        if (_then is not null && IsBlack)
        {
            var then = _then;
            _then = null;
            then();
            return;
        }

        if (_leaving && _then is null && LevelManager.CurrentLoad is { IsDone: true, Error: not null })
        {
            // The next scene was refused and this one stays: let it be seen and played again.
            _leaving = false;
            PauseReasons.Clear(PauseReason.SceneChange);
            _direction = -1;
            Apply();
            return;
        }

        if (_direction == 0 && IsBlack && _loader?.LoaderCanvas is { ActiveSelf: true })
        {
            _blackSeconds += dt;
            if (_blackSeconds >= LoadingScreenAfterSeconds)
            {
                _direction = -1;
                Apply();
            }
        }
        else
        {
            _blackSeconds = 0f;
        }
    }

    private void Apply()
    {
        if (!curtain.IsAlive())
            return;
        curtain!.Color = curtain.Color.WithAlpha(_alpha);
        // Closing or closed, it takes the presses: nothing of a level on its way out may be pressed.
        curtain.RaycastTarget = _direction > 0 || (_direction == 0 && _alpha >= 1f);
        // A clear curtain is not drawn at all: a full-screen quad costs a software rasteriser dearly.
        bool visible = _alpha > 0f;
        if (curtain.SceneObject.ActiveSelf != visible)
            curtain.SceneObject.SetActive(visible);
    }
}
