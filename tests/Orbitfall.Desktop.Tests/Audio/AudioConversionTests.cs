using Orbitfall.Desktop.Audio;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Audio;

public class AudioConversionTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.5f, 0.5849625f)]
    [InlineData(4f, 1f)]        // beyond an octave: clamped
    [InlineData(0.1f, -1f)]
    [InlineData(0f, -1f)]       // a stopped rate plays as low as MonoGame goes
    [InlineData(-2f, -1f)]
    [InlineData(float.NaN, -1f)]
    public void PitchFactor_BecomesOctaves(float rate, float octaves) =>
        Assert.Equal(octaves, MonoGameAudioBackend.PitchToOctaves(rate), 5);

    [Fact]
    public void Pcm16_IsLittleEndianRoundedAndClipped()
    {
        var bytes = AudioClip.ToPcm16(new[] { 0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN });
        short[] values = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, values, 0, bytes.Length);
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, values);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 50)]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]  // the end: nothing left to play
    [InlineData(5f, 100)]
    [InlineData(float.NaN, 0)]
    public void StartPosition_CutsOnWholeSamples(float seconds, int sample)
    {
        var clip = new AudioClip("tone", 100, new float[100]);
        Assert.Equal(sample, MonoGameAudioBackend.StartSample(clip, seconds));
    }
}
