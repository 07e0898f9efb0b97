using Orbitfall.Engine;
using TarnwickGames.Audio;

namespace GameCore.Audio;

/// <summary>The shot sound, made by code: a short falling "pew" with a soft click on top.</summary>
public static class ShotSound
{
    public const int SampleRate = 22050;
    public const float Length = 0.11f;

    /// <summary>The asset the level scenes play on every shot: quiet, since it repeats several times a second, and a little varied in pitch so a stream of shots does not drone.</summary>
    public static AudioAsset CreateAsset()
    {
        var clip = CreateClip();
        return new AudioAsset
        {
            clip = clip,
            originalDuration = clip.Length,
            usedDuration = clip.Length,
            fixedVolume = 0.32f,
            pitchPreference = PitchPreference.Random,
            fixedPitch = 1f,
            pitchRandomDifference = 0.06f,
        };
    }

    public static AudioClip CreateClip()
    {
        int count = (int)(SampleRate * Length);
        var samples = new float[count];
        double phase = 0;
        uint noise = 0x9E3779B9u;
        float peak = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            // Pitch falls from 1500 Hz to about 420 Hz over the sound.
            double freq = 1500.0 * Math.Pow(420.0 / 1500.0, t / Length);
            phase += freq / SampleRate;
            double p = phase - Math.Floor(phase);
            float sine = (float)Math.Sin(2 * Math.PI * p);
            float triangle = (float)(4 * Math.Abs(p - 0.5) - 1);
            float attack = Math.Min(1f, t / 0.003f);
            float body = (0.7f * sine + 0.3f * triangle) * attack * MathF.Exp(-t * 30f);
            noise = noise * 1664525u + 1013904223u;
            float click = ((noise >> 8) / 8388608f - 1f) * MathF.Exp(-t * 600f) * 0.35f;
            samples[i] = body + click;
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }
        // A short fade at the end so the cut is silent.
        int fade = SampleRate / 200;
        for (int i = 0; i < fade && i < count; i++)
            samples[count - 1 - i] *= i / (float)fade;
        float gain = peak > 0f ? 0.8f / peak : 1f;
        for (int i = 0; i < count; i++)
            samples[i] *= gain;
        return new AudioClip("shot", SampleRate, samples);
    }
}
