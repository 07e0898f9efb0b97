using System.Globalization;
using System.Text;
using GameCore.Replays;
using GameCore.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Orbitfall.Desktop.Rendering;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// A replay watched in the window: the recorded frames go into the world instead of the devices'
/// input, at 1×, 2× or 4×, paused, or one frame at a time, with a progress line over the bottom of
/// the view. The window's own keys drive it (Space pauses, 1, 2 and 4 set the speed, Right steps a
/// frame while paused, Escape closes); nothing the player presses reaches the level.
/// </summary>
internal sealed class ReplayWindow
{
    private const float LineHeight = 34f;

    // Below the heads-up row (pause, title, menu) and the experience bar.
    private const float LineTop = 136f;

    private readonly ReplayPlayer _player;
    private readonly string _scratch;
    private readonly StringBuilder _line = new(96);
    private readonly ReplayControls _controls = new();
    private Texture2D? _white;

    private ReplayWindow(ReplayPlayer player, string scratch)
    {
        _player = player;
        _scratch = scratch;
        UpdateLine();
    }

    /// <summary>Escape was pressed: the host closes.</summary>
    public bool CloseAsked => _controls.CloseAsked;

    public World World => _player.World;

    /// <summary>Reads the replay and builds its level in a world of its own. Throws what <see cref="ReplayPlayer.Open"/> throws.</summary>
    public static ReplayWindow Open(string file, World world, GameAssets assets, ILog log)
    {
        var replay = Replay.Read(file);
        string scratch = Path.Combine(Path.GetTempPath(), $"orbitfall-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var player = ReplayPlayer.Open(world, replay, HeadlessCommand.ContentRoot, scratch, assets, log);
        if (!ReplayCheck.SameBuild(replay.Game, BuildInfo.Line))
            log.Warning($"replay: recorded by {replay.Game}; this is {BuildInfo.Line}, so it may not play the same");
        player.Mismatched += frame => log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"replay: the state differs from the recording's at frame {frame} ({string.Join(", ", player.MismatchParts)})"));
        return new ReplayWindow(player, scratch);
    }

    /// <summary>As <see cref="Open"/>; a replay that cannot be played gives its refusal line instead.</summary>
    public static ReplayWindow? TryOpen(string file, World world, GameAssets assets, ILog log, out string? refusal)
    {
        refusal = null;
        try
        {
            return Open(file, world, assets, log);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            refusal = ReplayCheck.RefusalLine(file, e.Message);
            return null;
        }
    }

    /// <summary>Shows a replay in a window of its own: one game per process, and the one asking stays as it is.</summary>
    public static void WatchInNewWindow(string file, ILog log)
    {
        try
        {
            string exe = Environment.ProcessPath ?? "Orbitfall.Desktop";
            var start = new System.Diagnostics.ProcessStartInfo(exe) { UseShellExecute = false };
            // Started as "dotnet Orbitfall.Desktop.dll" (a build, the tests): the same again.
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
                start.ArgumentList.Add(typeof(ReplayWindow).Assembly.Location);
            start.ArgumentList.Add("--replay");
            start.ArgumentList.Add(file);
            System.Diagnostics.Process.Start(start)?.Dispose();
            log.Info("replay: watching " + file);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"replay: could not start a window for '{file}': {e.Message}");
        }
    }

    /// <summary>One window frame: the keys, then as many recorded frames as they ask.</summary>
    public void Update(KeyboardState keys)
    {
        int frames = _controls.Frames(keys);
        for (int i = 0; i < frames && _player.PlayFrame(); i++)
        {
        }
        UpdateLine();
    }

    private void UpdateLine()
    {
        var r = _player.Replay;
        _line.Clear();
        _line.Append("Replay  ");
        if (_player.IsDone)
            _line.Append("ended");
        else if (_controls.IsPaused)
            _line.Append("paused (Right: a frame)");
        else
            _line.Append(_controls.Speed).Append(" x");
        _line.Append("   ");
        AppendSeconds(_player.Frame, r);
        _line.Append("   frame ").Append(_player.Frame).Append(" / ").Append(r.Frames);
        if (_player.FirstMismatchFrame >= 0)
            _line.Append("   differs");
    }

    private void AppendSeconds(int frame, Replay r)
    {
        // Game seconds of the level so far, from the frames' own lengths.
        double shown = _player.World.Time.Time - r.Time;
        _line.Append(Math.Max(0.0, shown).ToString("0.0", CultureInfo.InvariantCulture)).Append(" s");
    }

    /// <summary>
    /// The progress line with its bar, just under the level's title and experience bar (the view's
    /// coordinates): the bottom of the view holds the shop's buttons and their prices.
    /// </summary>
    public void Draw(GraphicsDevice device, SpriteBatch batch, TextRenderer? text, Matrix transform)
    {
        if (text is null)
            return;
        _white ??= MakeWhite(device);
        float top = LineTop;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, transformMatrix: transform);
        batch.Draw(_white, new Rectangle(0, (int)top, Letterbox.VirtualWidth, (int)LineHeight), new Color(6, 10, 24) * 0.82f);
        float done = _player.Replay.Frames == 0 ? 1f : _player.Frame / (float)_player.Replay.Frames;
        batch.Draw(_white, new Rectangle(0, (int)(top + LineHeight) - 3, (int)(Letterbox.VirtualWidth * done), 3), new Color(120, 190, 255));
        text.Draw(batch, _line, new Vector2(Letterbox.VirtualWidth / 2f, top + LineHeight / 2f + 1f), 18f,
            _player.FirstMismatchFrame >= 0 ? new Color(255, 170, 130) : new Color(225, 232, 245), 0, bold: false);
        batch.End();
    }

    private static Texture2D MakeWhite(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData(new[] { Color.White });
        return t;
    }

    public void Close()
    {
        _white?.Dispose();
        try
        {
            if (Directory.Exists(_scratch))
                Directory.Delete(_scratch, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder left in the temporary folder harms nothing.
        }
    }
}
