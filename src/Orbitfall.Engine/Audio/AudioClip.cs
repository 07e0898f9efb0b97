using System.Buffers.Binary;

namespace Orbitfall.Engine;

/// <summary>
/// A sound made by code: mono samples at a sample rate. Made from floats in [-1, 1] and kept as the
/// 16-bit PCM a sound device plays, so that a clip held for the whole run (the music is 24 seconds)
/// costs two bytes a sample rather than four, and goes to the device without a conversion.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Pcm = ToPcm16(samples);
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples as little-endian signed 16-bit PCM, two bytes each.</summary>
    public byte[] Pcm { get; }

    public int SampleCount => Pcm.Length / 2;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>One sample, back in [-1, 1].</summary>
    public float Sample(int index) => BinaryPrimitives.ReadInt16LittleEndian(Pcm.AsSpan(index * 2, 2)) / 32767f;

    /// <summary>Every sample as a float in [-1, 1]: a copy, for looking at the sound.</summary>
    public float[] ToSamples()
    {
        var samples = new float[SampleCount];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Sample(i);
        return samples;
    }

    /// <summary>Float samples in [-1, 1] as little-endian 16-bit PCM, rounded and clipped; NaN is silence.</summary>
    public static byte[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            int v = float.IsNaN(s) ? 0 : (int)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2, 2), (short)v);
        }
        return bytes;
    }

    public override string ToString() => Name;
}
