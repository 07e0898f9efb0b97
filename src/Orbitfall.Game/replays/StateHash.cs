using System.Globalization;
using System.Numerics;
using System.Text;
using GameCore.Clicker;
using GameCore.Player;
using GameCore.Progression;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Replays;

/// <summary>
/// A hash of what decides play, in parts: the clock and what holds it, the random generator, the
/// planets (health, state, place), the ships (place, orbit position, direction, pass), the bullets
/// in flight, the economy (coins, experience, the ship's stats) and the power-ups running. Nothing
/// that only draws goes in. Floats go in bit for bit, in the order the scene holds the objects, so
/// the same play gives the same hash in the window and headless, in Debug and Release. The same
/// walk can write the values as text, for the diff at a mismatch.
/// </summary>
public sealed class StateHash
{
    public const int PartCount = 7;

    /// <summary>The parts' names, in the order of <see cref="Parts"/>.</summary>
    public static readonly string[] PartNames = { "time", "random", "planets", "ships", "bullets", "economy", "powerups" };

    private readonly uint[] _parts = new uint[PartCount];
    private readonly List<PlanetHealth> _planets = new();
    private readonly List<OrbitalMovement> _ships = new();
    private readonly List<Bullet> _bullets = new();
    private readonly List<CoinManager> _coins = new();
    private readonly List<LevelUser> _levels = new();
    private readonly List<UpgradeDurationBar> _bars = new();
    private readonly List<Component> _all = new();
    private StringBuilder? _dump;
    private int _part;
    private uint _hash;

    /// <summary>The parts of the last <see cref="Take"/>.</summary>
    public ReadOnlySpan<uint> Parts => _parts;

    /// <summary>The parts folded into one number.</summary>
    public ulong Combined
    {
        get
        {
            ulong h = 14695981039346656037UL;
            foreach (uint p in _parts)
                h = (h ^ p) * 1099511628211UL;
            return h;
        }
    }

    /// <summary>Hashes the world's play state into <see cref="Parts"/>. Allocates nothing once its lists have grown.</summary>
    public void Take(World world, PlayerStats? stats)
    {
        _dump = null;
        Walk(world, stats);
    }

    /// <summary>The same walk as <see cref="Take"/>, written out as one "part name=value" line per value.</summary>
    public string Dump(World world, PlayerStats? stats)
    {
        _dump = new StringBuilder();
        Walk(world, stats);
        string text = _dump.ToString();
        _dump = null;
        return text;
    }

    private void Walk(World world, PlayerStats? stats)
    {
        Gather(world);
        Begin(0);
        Double("time", world.Time.Time);
        Float("timeScale", world.Time.TimeScale);
        Int("held", (int)PauseReasons.Held);
        Int("stopped", GameManager.IsPlayStopped ? 1 : 0);

        Begin(1);
        if (world.Random is SeededRandom random)
        {
            random.GetState(out uint s0, out uint s1, out uint s2, out uint s3);
            Int("s0", (int)s0);
            Int("s1", (int)s1);
            Int("s2", (int)s2);
            Int("s3", (int)s3);
        }

        Begin(2);
        for (int i = 0; i < _planets.Count; i++)
        {
            var p = _planets[i];
            Int("planet", i);
            Float("health", p.Health);
            Float("max", p.MaxHealth);
            Float("sleep", p.SleepLeft);
            Int("state", (p.IsDestroyed ? 1 : 0) | (p.BlownUp ? 2 : 0) | (p.IsStunned ? 4 : 0) | (p.IsActiveAndEnabled ? 8 : 0));
            Vector("at", p.Transform.Position);
        }

        Begin(3);
        for (int i = 0; i < _ships.Count; i++)
        {
            var s = _ships[i];
            Int("ship", i);
            Vector("at", s.Transform.Position);
            Int("index", s.Index);
            Int("state", (s.Clockwise ? 1 : 0) | (s.PassingBridge ? 2 : 0) | (s.IsActiveAndEnabled ? 4 : 0));
            Int("planet", s.CurrentPlanet?.PlanetHealth is { } on ? _planets.IndexOf(on) : -1);
        }

        Begin(4);
        int live = 0;
        for (int i = 0; i < _bullets.Count; i++)
        {
            var b = _bullets[i];
            if (!b.IsActiveAndEnabled)
                continue;
            Int("bullet", live++);
            Vector("at", b.Transform.Position);
            Int("damage", b.Damage);
        }

        Begin(5);
        foreach (var c in _coins)
            Int("coins", c.TotalCoins);
        foreach (var l in _levels)
        {
            Int("experience", l.Experience);
            Int("level", l.Level);
        }
        if (stats is not null)
        {
            Int("damage", stats.Damage);
            Float("fireRate", stats.FireRate);
            Float("baseFireRate", stats.BaseFireRate);
            Float("boostedSpeed", stats.BoostedSpeed);
        }

        Begin(6);
        for (int i = 0; i < _bars.Count; i++)
        {
            var bar = _bars[i];
            if (!bar.IsRunning)
                continue;
            Int("bar", i);
            Float("fill", bar.fillImage!.FillAmount);
        }
        End();
    }

    // One walk of the scene for every kind the hash reads, in the scene's order.
    private void Gather(World world)
    {
        _all.Clear();
        _planets.Clear();
        _ships.Clear();
        _bullets.Clear();
        _coins.Clear();
        _levels.Clear();
        _bars.Clear();
        world.FindObjectsOfType(_all, includeInactive: true);
        foreach (var c in _all)
        {
            switch (c)
            {
                case PlanetHealth p: _planets.Add(p); break;
                case OrbitalMovement m: _ships.Add(m); break;
                case Bullet b: _bullets.Add(b); break;
                case CoinManager coins: _coins.Add(coins); break;
                case LevelUser l: _levels.Add(l); break;
                case UpgradeDurationBar bar: _bars.Add(bar); break;
            }
        }
        _all.Clear();
    }

    private void Begin(int part)
    {
        if (part > 0)
            End();
        _part = part;
        _hash = 2166136261u;
    }

    private void End() => _parts[_part] = _hash;

    private void Mix(uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            _hash = (_hash ^ (value & 0xFF)) * 16777619u;
            value >>= 8;
        }
    }

    private void Int(string name, int value)
    {
        Mix((uint)value);
        _dump?.Append(PartNames[_part]).Append(' ').Append(name).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    private void Float(string name, float value)
    {
        Mix((uint)BitConverter.SingleToInt32Bits(value));
        _dump?.Append(PartNames[_part]).Append(' ').Append(name).Append('=').Append(value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
    }

    private void Double(string name, double value)
    {
        ulong bits = (ulong)BitConverter.DoubleToInt64Bits(value);
        Mix((uint)bits);
        Mix((uint)(bits >> 32));
        _dump?.Append(PartNames[_part]).Append(' ').Append(name).Append('=').Append(value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
    }

    private void Vector(string name, Vector3 v)
    {
        Mix((uint)BitConverter.SingleToInt32Bits(v.X));
        Mix((uint)BitConverter.SingleToInt32Bits(v.Y));
        Mix((uint)BitConverter.SingleToInt32Bits(v.Z));
        _dump?.Append(PartNames[_part]).Append(' ').Append(name).Append('=')
            .Append(v.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(v.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(v.Z.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
    }
}
