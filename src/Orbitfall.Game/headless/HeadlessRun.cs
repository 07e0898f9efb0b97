using System.Globalization;
using System.Numerics;
using System.Text;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.Tuning;
using Orbitfall.Engine;

namespace GameCore.Headless;

/// <summary>
/// Plays one level file without a window: fixed 1/120 s frames as fast as the machine allows,
/// scripted pointer holds, and a one-line JSON report of how it went. A level that stops moving on
/// (see <see cref="StallWatch"/>) ends with the outcome "stalled".
/// </summary>
public sealed class HeadlessRun
{
    public const float FrameTime = 1f / 120f;

    public sealed class Options
    {
        public string LevelFile = "";
        public int Seed = 1;
        public double MaxSeconds = 300;
        public HoldSchedule Hold = HoldSchedule.None;
        public TapSchedule Taps = TapSchedule.None;

        /// <summary>A player profile by name (see <see cref="PlayerProfiles"/>); empty: the taps and holds above.</summary>
        public string Player = "";

        /// <summary>False: level-ups bring no power-up offer, so the run plays the level on the starting stats.</summary>
        public bool PowerUps = true;

        /// <summary>Unscaled seconds without progress after which the run ends as stalled.</summary>
        public double StallSeconds = StallWatch.DefaultSeconds;

        /// <summary>Where the level is recorded; none for runs that keep no replays (the balance report's).</summary>
        public GameCore.Replays.ReplayLibrary? Replays;

        /// <summary>The build's version line, which the replay carries.</summary>
        public string Game = "";
        /// <summary>Called once the run's world is made, before it plays: for a tool that listens to the run's events (<see cref="GameRun.Of"/>).</summary>
        public Action<World>? WorldReady;
    }

    public sealed class Result
    {
        public string Outcome = "timeout";
        public double Seconds;
        public int Frames;
        public int Shots;
        public int Hits;
        public int PlanetsKilled;
        public int PlanetsFilled;
        public double FirstFillSeconds = -1;

        /// <summary>The highest share of its maximum that any planet reached: how close the level came to being lost.</summary>
        public float PeakFill;
        public int Crossings;

        /// <summary>The stars the level gave (0 unless won).</summary>
        public int Stars;

        /// <summary>Power-ups taken from level-up offers.</summary>
        public int PowerUps;

        /// <summary>The time scale and the ship's scale when the run ended (a lost level pauses and shrinks the ship).</summary>
        public float FinalTimeScale;
        public float FinalShipScale;

        public string ToJson()
        {
            var sb = new StringBuilder();
            sb.Append("{\"outcome\":\"").Append(Outcome).Append('"');
            sb.Append(",\"seconds\":").Append(JsonNumber.Of(Seconds));
            sb.Append(",\"frames\":").Append(Frames);
            sb.Append(",\"shots\":").Append(Shots);
            sb.Append(",\"hits\":").Append(Hits);
            sb.Append(",\"planetsKilled\":").Append(PlanetsKilled);
            sb.Append(",\"planetsFilled\":").Append(PlanetsFilled);
            sb.Append(",\"crossings\":").Append(Crossings);
            sb.Append(",\"powerUps\":").Append(PowerUps);
            sb.Append(",\"peakFill\":").Append(JsonNumber.Of(PeakFill));
            sb.Append(",\"stars\":").Append(Stars);
            if (FirstFillSeconds >= 0)
                sb.Append(",\"firstFillSeconds\":").Append(JsonNumber.Of(FirstFillSeconds));
            sb.Append('}');
            return sb.ToString();
        }
    }

    /// <summary>Plays the level to its end or to the time limit. Throws <see cref="LevelFileException"/> for a bad file.</summary>
    public static Result Play(Options options, ILog log) => Play(options, LevelFileReader.Read(options.LevelFile), log);

    /// <summary>Plays a level already read (a generated one, which has no file); its <c>File</c> names the scene.</summary>
    public static Result Play(Options options, LevelData level, ILog log)
    {
        // The profile starts where a player does: at the level shown still, with its first press.
        level.ShowsReadyMoment = true;
        var world = CreateWorld(options.Seed, log);
        var assets = new GameAssets();
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        var templates = new SharedTemplates(world, assets);
        var player = PlayerProfiles.For(options.Player, options.Taps, options.Hold, options.Seed);
        world.InputSource = new PlayerInput(world, player);
        var recorder = options.Replays is { } replays
            ? GameCore.Replays.ReplayRecorder.Attach(world, replays, assets.PlayerStats, options.Game, options.Seed)
            : null;
        options.WorldReady?.Invoke(world);

        var result = new Result();
        Action won = () => result.Outcome = "won";
        Action lost = () => result.Outcome = "lost";
        Action shot = () => result.Shots++;
        var stall = new StallWatch(options.StallSeconds);
        Action moved = () => stall.Progress(world.Time.UnscaledTime);
        GameManager.OnLevelSuccess += won;
        GameManager.OnLevelFail += lost;
        Shooter.OnShot += shot;
        PauseReasons.Changed += moved;
        assets.OnShotEvent.AddListener(_ => result.Hits++);
        try
        {
            world.Scenes.LoadImmediate(level.File, (w, s) =>
            {
                recorder?.BeginLevel(s, GameCore.Replays.Replay.KindDirect, Path.GetFullPath(options.LevelFile), "");
                LevelSceneBuilder.Build(w, level, assets, templates);
                recorder?.AfterBuild();
            });
            player.BeginScene(world);
            if (!options.PowerUps && world.FindObjectOfType<GameCore.Upgrades.UpgradePanelController>()?.upgradePicker is { } picker)
                picker.upgradeCount = 0;
            var healths = new List<PlanetHealth>();
            world.FindObjectsOfType(healths);
            foreach (var h in healths)
            {
                var planet = h;
                bool counted = false;
                planet.onPlanetKilled += () => result.PlanetsKilled++;
                planet.onPlanetFilled += () =>
                {
                    if (counted)
                        return;
                    counted = true;
                    result.PlanetsFilled++;
                    if (result.FirstFillSeconds < 0)
                        result.FirstFillSeconds = world.Time.Time;
                };
            }

            while (result.Outcome == "timeout" && world.Time.Time < options.MaxSeconds)
            {
                world.Step(FrameTime);
                result.Frames++;
                if (player.AnswerOffer() is { } offer)
                {
                    offer.Click();
                    result.PowerUps++;
                }
                else if (player.AnswerScreen() is { } answer)
                {
                    // Any other screen that holds play (the pause screen) is answered too.
                    answer.Click();
                }
                player.Shop();
                foreach (var h in healths)
                {
                    if (h.MaxHealth > 0f && !h.IsDestroyed)
                        result.PeakFill = MathF.Max(result.PeakFill, h.Health / h.MaxHealth);
                }
                // Time that stands still never reaches the limit above.
                long mark = result.PlanetsKilled + ((long)result.PlanetsFilled << 20) + ((long)player.Crossings << 40);
                if (result.Outcome == "timeout" && stall.Stalled(world.Time.UnscaledTime, mark))
                    result.Outcome = "stalled";
            }
            result.Seconds = world.Time.Time;
            result.Crossings = player.Crossings;
            result.Stars = result.Outcome == "won" ? world.FindObjectOfType<GameCore.Records.LevelScore>()?.Stars ?? 0 : 0;
            result.FinalTimeScale = world.Time.TimeScale;
            // The shrink is a tween on scaled time: let it finish its second while time still runs.
            result.FinalShipScale = world.FindObjectOfType<PlayerMono>()?.Transform.LocalScale.X ?? 0f;
            return result;
        }
        finally
        {
            GameManager.OnLevelSuccess -= won;
            GameManager.OnLevelFail -= lost;
            Shooter.OnShot -= shot;
            PauseReasons.Changed -= moved;
            world.Quit();
            recorder?.Detach();
            options.Replays?.Flush();
        }
    }

    public static World CreateWorld(int seed, ILog log) => new()
    {
        Log = log,
        Random = new SeededRandom(seed),
        Clock = new SystemClock(),
    };

    /// <summary>
    /// Feeds the player's decisions into the frame: the pointer held at a point clear of the
    /// interface, taps on the space key (a tap that never disturbs a hold).
    /// </summary>
    private sealed class PlayerInput(World world, HeadlessPlayer player) : IInputSource
    {
        public void Sample(InputState state)
        {
            state.PointerPosition = new Vector2(270f, 700f);
            // The frame about to run starts at the current game time.
            player.Sample(world.Time.Time, out bool tap, out bool hold);
            state.SetPrimary(hold);
            state.SpacePressed = tap;
        }
    }
}
