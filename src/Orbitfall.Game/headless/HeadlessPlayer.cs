using GameCore.Player;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Headless;

/// <summary>
/// A player of headless runs: each frame it decides whether to tap and whether to hold, it answers
/// the power-up offers and it may shop. One player plays a whole run, scene after scene; its own
/// random numbers come from the run's seed but never draw from the game's, so a profile's choices
/// do not shift what the game itself rolls.
/// </summary>
public abstract class HeadlessPlayer
{
    protected readonly LevelView View = new();
    private OrbitalMovement? _movement;

    protected HeadlessPlayer(int seed) => Random = new SeededRandom(seed * 7919L + 17);

    /// <summary>The profile's name, as the command line spells it.</summary>
    public abstract string Name { get; }

    protected SeededRandom Random { get; }

    /// <summary>Passes started (over a bridge, or to the next planet after a kill) in the current scene.</summary>
    public int Crossings { get; private set; }

    /// <summary>Whether the player presses the start and end screens' buttons, so a whole-game run goes on.</summary>
    public virtual bool AnswersScreens => true;

    /// <summary>Game seconds since the current scene began.</summary>
    protected double Now { get; private set; }

    /// <summary>Called when a level scene has been built, before its first frame.</summary>
    public void BeginScene(World world)
    {
        if (_movement is not null)
            _movement.onPassStarted -= CountPass;
        View.Attach(world);
        _movement = View.Movement;
        if (_movement is not null)
            _movement.onPassStarted += CountPass;
        Crossings = 0;
        Now = 0;
        OnSceneBegun();
    }

    private void CountPass()
    {
        Crossings++;
        OnPassStarted();
    }

    protected virtual void OnSceneBegun()
    {
    }

    protected virtual void OnPassStarted()
    {
    }

    /// <summary>Before each frame: whether the pointer is held and whether the space key taps, at <paramref name="now"/> scene seconds.</summary>
    public void Sample(double now, out bool tap, out bool hold)
    {
        Now = now;
        Decide(out tap, out hold);
    }

    protected abstract void Decide(out bool tap, out bool hold);

    /// <summary>While an offer is shown: the button to press, or none to wait.</summary>
    public Button? AnswerOffer()
    {
        var cards = View.OfferCards();
        return cards.Count == 0 ? null : PickOffer(cards);
    }

    /// <summary>
    /// The button that answers the screen that stops play, whichever it is, the one on top first:
    /// the pause screen's resume, the offer's pick, the start screen's button, the ready moment's,
    /// the end screen's.
    /// None while play runs, or while the curtain of a scene change closes. Whether a press would
    /// reach it yet (a card still popping in) is the caller's to check.
    /// </summary>
    public Button? AnswerScreen()
    {
        if (PauseReasons.Has(PauseReason.SceneChange))
            return null;
        if (View.PauseScreen is { IsShown: true, resumeButton: { IsActiveAndEnabled: true } resume })
            return resume;
        if (AnswerOffer() is { } pick)
            return pick;
        if (View.StartScreen is { canvas.IsActiveAndEnabled: true, gameStartButton: { IsActiveAndEnabled: true } start })
            return start;
        if (ReadyButton is { } go)
            return go;
        if (View.EndScreens is { } end)
        {
            if (end.successButton is { IsActiveAndEnabled: true } next)
                return next;
            if (end.failButton is { IsActiveAndEnabled: true } retry)
                return retry;
        }
        return null;
    }

    /// <summary>The ready moment's button while the level waits for its first press, else none.</summary>
    public Button? ReadyButton => View.Ready is { IsWaiting: true, startButton: { IsActiveAndEnabled: true } go } ? go : null;

    /// <summary>One of the offered cards (never an empty list).</summary>
    protected virtual Button PickOffer(IReadOnlyList<(Button Button, UpgradeBase PowerUp)> cards)
    {
        // The first stat power-up: it strengthens the ship's own fire, so a run says whether the route wins.
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i].PowerUp is UpgradeBaseWithText)
                return cards[i].Button;
        }
        return cards[0].Button;
    }

    /// <summary>After each frame of play: buy or merge, by pressing the shop's buttons.</summary>
    public virtual void Shop()
    {
    }

    /// <summary>Presses a shop button if it can be pressed now; true when it was.</summary>
    protected bool Press(Clicker.UIPurchasableBase? shop)
    {
        if (shop?.button is not { Interactable: true, IsActiveAndEnabled: true } button || !View.Playing)
            return false;
        button.Click();
        return true;
    }
}
