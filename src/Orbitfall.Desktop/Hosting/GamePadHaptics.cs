using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// Haptic presets as short gamepad rumbles. A rumble runs until it is stopped, so the host calls
/// <see cref="Update"/> every frame (it stops the motor once the preset's time is up) and
/// <see cref="Stop"/> on focus loss and at exit. Without a pad nothing happens.
/// </summary>
public sealed class GamePadHaptics : IHaptics
{
    public const float LightStrength = 0.25f;
    public const long LightMilliseconds = 35;
    public const float HeavyStrength = 0.8f;
    public const long HeavyMilliseconds = 60;

    private readonly IRumbleMotor _motor;
    private readonly IClock _clock;
    private long _stopAt = -1;
    private float _strength;

    public GamePadHaptics(IClock clock) : this(new GamePadRumbleMotor(), clock) { }

    internal GamePadHaptics(IRumbleMotor motor, IClock clock)
    {
        _motor = motor;
        _clock = clock;
    }

    public bool IsRumbling => _stopAt >= 0;

    /// <summary>A pad with a motor is connected: asked when a switch for it may show, not every frame.</summary>
    public bool IsAvailable => _motor.HasRumble;

    public void Play(HapticPreset preset)
    {
        if (!_motor.IsConnected)
            return;
        float strength = preset == HapticPreset.Heavy ? HeavyStrength : LightStrength;
        long duration = preset == HapticPreset.Heavy ? HeavyMilliseconds : LightMilliseconds;
        long now = _clock.ElapsedMilliseconds;
        long until = now + duration;
        // A light tap during a heavy one neither weakens nor shortens it.
        if (IsRumbling && now < _stopAt)
        {
            strength = MathF.Max(strength, _strength);
            until = Math.Max(until, _stopAt);
        }
        _strength = strength;
        _stopAt = until;
        _motor.Set(strength, strength);
    }

    public void Update()
    {
        if (IsRumbling && _clock.ElapsedMilliseconds >= _stopAt)
            Stop();
    }

    public void Stop()
    {
        if (!IsRumbling)
            return;
        _stopAt = -1;
        _strength = 0f;
        _motor.Set(0f, 0f);
    }
}
