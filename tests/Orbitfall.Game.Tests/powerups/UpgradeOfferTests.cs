/*
 * Tests the offer made at a level-up: a wait of half a second, a panel that pauses play, a
 * weighted draw of cards, and a pick that applies one power-up and resumes. Most tests replace the
 * real candidates with probes that only record their name when used, so a pick can be read from a
 * shared list. Time is stepped at 120 frames a second, which makes the wait 60 frames. The later
 * tests let offers overlap with each other and with the player's own pause, where play resumes
 * only when nothing holds it any more.
 */
using GameCore;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.powerups;

public class UpgradeOfferTests
{
    /// <summary>An always-available power-up of a chosen weight; remembers its uses.</summary>
    private sealed class Probe : UpgradeBase
    {
        /// <summary>
        /// Decides whether the picker may draw this probe; false stands for a power-up that cannot
        /// be taken any further.
        /// </summary>
        public bool upgradeable = true;
        /// <summary>
        /// Null when a test does not care what was picked; using the probe then records nothing.
        /// </summary>
        public Uses? uses;
        public override bool IsUpgradeable() => upgradeable;
        public override void UseUpgrade() => uses?.Names.Add(Name);
    }

    // A plain object: copies of the template share it (a list field would be copied).
    private sealed class Uses
    {
        /// <summary>
        /// Names are added in the order of use, so a test can check the sequence as well as the
        /// count.
        /// </summary>
        public readonly List<string> Names = new();
    }

    /// <summary>
    /// Builds a card with what the tests touch: a rectangle with a size for pointer hits, an image,
    /// a button to click, and the probe itself. The drop chance is a weight relative to the other
    /// candidates, not a percentage.
    /// </summary>
    private static Probe ProbeTemplate(World world, string name, int dropChance, bool upgradeable = true, Uses? uses = null)
    {
        var obj = world.CreateTemplate(name);
        obj.AddComponent<UIRect>().Size = new System.Numerics.Vector2(400f, 100f);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        var probe = obj.AddComponent<Probe>();
        probe.dropChance = dropChance;
        probe.upgradeable = upgradeable;
        probe.uses = uses;
        return probe;
    }

    [Fact]
    public void A_level_up_opens_a_paused_panel_half_a_second_later_and_a_pick_closes_it_and_applies_the_power_up()
    {
        var w = new PowerUpWorld();
        var uses = new Uses();
        w.Offer(3, ProbeTemplate(w.World, "A", 50, uses: uses), ProbeTemplate(w.World, "B", 50, uses: uses),
            ProbeTemplate(w.World, "C", 50, uses: uses), ProbeTemplate(w.World, "D", 50, uses: uses));

        w.LevelUp();
        // 59 frames are one short of the half second, so nothing may have changed yet; the single
        // step further down completes it.
        w.T.Step(59);
        Assert.False(w.Controller.IsShown);
        Assert.False(w.Controller.panelFrame!.ActiveSelf);
        Assert.Equal(1f, w.TimeScale);
        w.T.Step();
        Assert.True(w.Controller.IsShown);
        Assert.True(w.Controller.panelFrame!.ActiveSelf);
        Assert.Equal(0f, w.TimeScale);
        w.T.Step();

        var offered = w.Offered();
        Assert.Equal(3, offered.Count);
        // Three slots drawn from four candidates must hold three different ones.
        Assert.Equal(3, offered.Select(o => o.Name).Distinct().Count());

        // The button is kept so that it can be clicked again after the panel has closed. Without a
        // guard, that click would add a second name to the list.
        var picked = offered[1].GetComponent<Button>()!;
        w.Pick(offered[1]);
        picked.Click(); // a second click on the same button does nothing
        Assert.Equal(new[] { offered[1].Name }, uses.Names);
        Assert.False(w.Controller.IsShown);
        Assert.False(w.Controller.panelFrame!.ActiveSelf);
        Assert.Equal(1f, w.TimeScale);
        Assert.Empty(w.Offered());
        // The buttons are kept for later offers, hidden.
        Assert.All(offered, o => Assert.False(o.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Every_candidates_button_is_made_hidden_at_the_level_start_and_offers_make_no_new_one()
    {
        // Built without the probe helper, so the picker keeps the level's own candidates.
        var t = new GameTestWorld(3);
        var planets = new[] { GameTestWorld.PlanetAt(0, 0, 4, 12), GameTestWorld.PlanetAt(12, 0, 4, 12) };
        foreach (var p in planets)
            p.MaxHealth = 1000f;
        t.Load(GameTestWorld.Level(new System.Numerics.Vector3(0, 4, 0), planets));
        // Without requirements, hits from the ship cannot cause a level-up, and the only offers
        // are those the loop asks for.
        t.Find<GameCore.Progression.LevelUser>().levelRequirements = null;
        t.Step();
        var controller = t.Find<UpgradePanelController>();
        var picker = controller.upgradePicker!;
        var candidates = picker.upgrades.Select(u => u.GetType()).OrderBy(n => n.Name).ToList();
        // With more candidates than slots, each offer leaves some out, so buttons made only when
        // drawn would be missing from the first check.
        Assert.True(candidates.Count > picker.upgradeCount);
        // Lists the card types under the picker, sorted by name because drawing may change the
        // order of the children.
        List<Type> Cards() => picker.Transform.Children.Select(c => c.SceneObject.GetComponent<UpgradeBase>()!.GetType()).OrderBy(n => n.Name).ToList();
        Assert.Equal(candidates, Cards());
        Assert.All(picker.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));

        // Remembers the objects themselves. Comparing types alone would not notice a card
        // destroyed and replaced by a new one of the same type.
        var made = picker.Transform.Children.Select(c => c.SceneObject).ToHashSet();
        for (int offer = 0; offer < 8; offer++)
        {
            controller.ShowPanelForTests();
            // The panel opens only after the controller's delay, even when asked for directly.
            t.RunSeconds(UpgradePanelController.ShowDelay);
            Assert.True(controller.IsShown);
            PowerUpWorld.FirstOffered(controller).Click();
            t.Step();
            Assert.False(controller.IsShown);
            Assert.Equal(candidates, Cards());
            Assert.All(picker.Transform.Children, c => Assert.Contains(c.SceneObject, made));
        }
    }

    [Fact]
    public void Later_offers_bring_back_the_buttons_made_before_and_a_brought_back_button_still_applies_its_power_up()
    {
        var w = new PowerUpWorld();
        var uses = new Uses();
        w.Offer(2, ProbeTemplate(w.World, "A", 50, uses: uses), ProbeTemplate(w.World, "B", 50, uses: uses));
        w.LevelUpAndOpen();
        // Sorted by name, so index 0 is A and index 1 is B whichever way the draw placed them.
        var first = w.Offered().OrderBy(o => o.Name).ToList();
        w.Pick(first[0]);
        w.T.Step();

        for (int round = 0; round < 3; round++)
        {
            w.LevelUpAndOpen();
            var again = w.Offered().OrderBy(o => o.Name).ToList();
            // Made once: the panel holds the two buttons of the first offer and no more.
            Assert.Equal(2, w.Picker.Transform.ChildCount);
            Assert.Same(first[0], again[0]);
            Assert.Same(first[1], again[1]);
            Assert.All(again, o => Assert.True(o.SceneObject.ActiveInHierarchy));
            // B is picked in all three rounds. A reused button that had lost its click handler, or
            // had gained a second one, would change the list checked at the end.
            w.Pick(again[1]);
            w.T.Step();
            Assert.False(w.Controller.IsShown);
            Assert.Empty(w.Offered());
        }
        Assert.Equal(new[] { "A", "B", "B", "B" }, uses.Names);
    }

    [Fact]
    public void The_ships_level_up_opens_the_offer()
    {
        var w = new PowerUpWorld();
        w.HoldFire();
        var levelUser = w.T.Find<GameCore.Progression.LevelUser>();
        levelUser.levelRequirements = w.LevelUps;
        // Experience is added one gain at a time until the first level is reached, so the offer
        // comes from the level-up itself and not from a test shortcut.
        while (levelUser.Level == 0)
            levelUser.AddExperience();
        // 0.49 s is just before the half second and the next 0.02 s passes it.
        w.T.RunSeconds(0.49);
        Assert.False(w.Controller.IsShown);
        w.T.RunSeconds(0.02);
        Assert.True(w.Controller.IsShown);
        Assert.Equal(3, w.Offered().Count);
        Assert.Equal(0f, w.TimeScale);
    }

    [Fact]
    public void Draws_follow_the_weights_of_the_upgradeable_candidates_and_never_repeat()
    {
        // A fixed seed makes the 2000 draws repeatable.
        var w = new PowerUpWorld(seed: 7);
        var p = w.Picker;
        w.Offer(1, ProbeTemplate(w.World, "ten", 10), ProbeTemplate(w.World, "never", 100, upgradeable: false),
            ProbeTemplate(w.World, "thirty", 30), ProbeTemplate(w.World, "sixty", 60));
        // The picker is switched on by hand, because this test draws from it directly and never
        // opens the panel.
        p.SceneObject.SetActive(true);
        var counts = new Dictionary<string, int> { ["ten"] = 0, ["never"] = 0, ["thirty"] = 0, ["sixty"] = 0 };
        const int draws = 2000;
        for (int i = 0; i < draws; i++)
        {
            p.Init();
            // The card just drawn is the last child, so its name tells the result of this draw. A
            // name outside the dictionary would throw.
            counts[p.Transform.GetChild(p.Transform.ChildCount - 1).Name]++;
            w.T.Step();
        }
        Assert.Equal(0, counts["never"]);
        // The weights that count add up to 10 + 30 + 60 = 100, so the shares should be near 0.1,
        // 0.3 and 0.6. If the excluded candidate's weight of 100 were still in the total, this
        // share would fall to 0.05.
        Assert.InRange(counts["ten"] / (double)draws, 0.07, 0.13);
        Assert.InRange(counts["thirty"] / (double)draws, 0.26, 0.34);
        Assert.InRange(counts["sixty"] / (double)draws, 0.56, 0.64);

        // Three slots from three upgradeable candidates: each exactly once, whatever the weights.
        p.upgradeCount = 3;
        for (int i = 0; i < 50; i++)
        {
            p.Init();
            w.T.Step();
            Assert.Equal(new[] { "sixty", "ten", "thirty" }, w.Offered().Select(o => o.Name).OrderBy(n => n));
        }
    }

    [Fact]
    public void An_offer_is_shorter_when_candidates_run_out_and_none_is_made_when_nothing_may_be_offered()
    {
        var w = new PowerUpWorld();
        w.Offer(3, ProbeTemplate(w.World, "only", 50), ProbeTemplate(w.World, "maxed", 50, upgradeable: false));
        w.LevelUpAndOpen();
        // Three slots but one candidate that may be offered: the offer shrinks to one card and
        // does not repeat it.
        Assert.Equal(new[] { "only" }, w.Offered().Select(o => o.Name));
        w.PickOnly();

        // A panel without buttons could never be closed: no panel, no pause.
        w.Offer(3, ProbeTemplate(w.World, "maxed", 50, upgradeable: false));
        w.LevelUp();
        // Twice the usual wait, so a panel that was merely late would show up.
        w.T.RunSeconds(1);
        Assert.False(w.Controller.IsShown);
        Assert.False(w.Controller.panelFrame!.ActiveSelf);
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void No_offer_while_a_planet_has_blown_up()
    {
        var w = new PowerUpWorld();
        w.T.Find<PlanetHealth>().BlowUp();
        w.LevelUp();
        w.T.RunSeconds(0.6);
        // The level still counts as playing, so it is the blown-up planet that keeps the offer
        // away and not the end of the level.
        Assert.True(GameManager.IsLevelPlaying);
        Assert.False(w.Controller.IsShown);
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void A_second_level_up_during_the_wait_opens_its_offer_after_the_first_is_closed()
    {
        var w = new PowerUpWorld();
        w.Offer(2, ProbeTemplate(w.World, "A", 50), ProbeTemplate(w.World, "B", 50));
        w.LevelUp();
        w.T.RunSeconds(0.25);
        // The second wait starts 0.25 s after the first, so 0.25 s of it is left when the first
        // panel opens and pauses play.
        w.LevelUp();
        w.T.RunSeconds(0.25);
        Assert.True(w.Controller.IsShown);

        w.T.RunSeconds(2); // the second wait stands still while the game is paused
        w.Pick(w.Offered()[0]);
        Assert.False(w.Controller.IsShown);
        w.T.Step(29); // the pick's frames ran paused: the whole quarter second is left
        Assert.False(w.Controller.IsShown);
        // The 30th frame completes the remaining quarter second at 120 frames a second.
        w.T.Step();
        Assert.True(w.Controller.IsShown);
        Assert.Equal(0f, w.TimeScale);
    }

    [Fact]
    public void Two_waits_ending_in_one_frame_show_one_panel_with_the_buttons_of_the_second_draw()
    {
        var w = new PowerUpWorld();
        w.Offer(2, ProbeTemplate(w.World, "A", 50), ProbeTemplate(w.World, "B", 50), ProbeTemplate(w.World, "C", 50));
        w.LevelUp();
        w.LevelUp();
        w.T.RunSeconds(0.5);
        // Two draws of two from three candidates could show all three cards if the second draw did
        // not put the first one's away.
        Assert.Equal(2, w.Offered().Count);

        w.Pick(w.Offered()[0]);
        // One pick closes the panel for both level-ups; the extra second shows that no further
        // offer is waiting.
        w.T.RunSeconds(1);
        Assert.False(w.Controller.IsShown);
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void The_panel_covers_the_pause_button_so_neither_a_click_nor_escape_resumes_play_behind_it()
    {
        var w = new PowerUpWorld();
        w.Offer(1, ProbeTemplate(w.World, "A", 50));
        w.LevelUpAndOpen();
        var pauseButton = w.Pause.pauseButton!;

        // A click and Escape are tried in the same frame. Had either reached the pause screen, its
        // paused flag would be set.
        w.Pointer.Click(w.World, pauseButton);
        w.Pointer.Escape = true;
        w.T.Step();
        Assert.False(w.Pause.isPaused);
        Assert.Equal(0f, w.TimeScale);
        Assert.True(w.Controller.IsShown);

        w.PickOnly();
        Assert.Equal(1f, w.TimeScale);
    }

    // The pause screen's panel, when the graphic lies on it.
    private static SceneObject? PanelOf(UIGraphic? graphic)
    {
        var panel = graphic?.World.FindObjectOfType<GameCore.UI.PauseScreen>()?.panel;
        for (var t = graphic?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, panel))
                return panel;
        }
        return null;
    }

    [Fact]
    public void A_pause_landing_as_the_offer_opens_holds_the_pick_until_resume_and_the_offer_outlasts_the_resume()
    {
        var w = new PowerUpWorld();
        var uses = new Uses();
        w.Offer(1, ProbeTemplate(w.World, "A", 50, uses: uses));
        var pauseButton = w.Pause.pauseButton!;
        var centre = pauseButton.GetComponent<UIRect>()!.GetScreenRect().Center;

        // The pause lands in the very frame whose routine phase opens the offer.
        w.LevelUp();
        // The press falls in frame 59 and the release in frame 60. A click counts on release,
        // which puts the pause in the frame that ends the half-second wait.
        w.T.Step(58);
        w.Pointer.Position = centre;
        w.Pointer.Held = true;
        w.T.Step();
        w.Pointer.Held = false;
        w.T.Step();
        Assert.True(w.Pause.isPaused);
        Assert.True(w.Controller.IsShown);
        // Both reasons are held together as flags, so lifting one leaves the other in force.
        Assert.Equal(PauseReason.Player | PauseReason.Offer, PauseReasons.Held);

        // The pause screen lies over the offer: a pointer press cannot reach the card, and a press
        // that got there anyway picks nothing.
        w.T.Step();
        var offered = w.Offered()[0];
        var top = w.World.UI.Raycast(offered.GetComponent<UIRect>()!.GetScreenRect().Center);
        Assert.Same(w.T.Find<GameCore.UI.PauseScreen>().panel, PanelOf(top));
        // Clicks the button directly, past the pointer and whatever covers the card, to show that
        // the pick itself is refused while the player's pause is on.
        offered.GetComponent<Button>()!.Click();
        Assert.Empty(uses.Names);
        Assert.True(w.Controller.IsShown);

        // Resuming lifts the player's pause only; the offer still holds play.
        w.Pointer.Escape = true;
        w.T.Step();
        Assert.False(w.Pause.isPaused);
        Assert.Equal(0f, w.TimeScale);
        w.PickOnly();
        Assert.Equal(new[] { "A" }, uses.Names);
        // The pick removes the last reason for the pause, and only now does time run again.
        Assert.Equal(1f, w.TimeScale);
    }
}
