using Xunit;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The game's sound reaches the audio library for real: OpenAL-soft's wave writer records the mix
/// of a short level into a file, which must hold the shots, not silence.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameSoundTests
{
    [WindowFact]
    public void A_level_s_shots_are_heard_in_the_mix()
    {
        using var temp = new TempFolder();
        string wav = temp.File("mix.wav");
        string conf = temp.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n\n[wave]\nfile = {wav}\n");
        string level = Path.Combine(Path.GetDirectoryName(DesktopProcess.DesktopDll)!, "content", "levels", "level01.json");

        using var process = DesktopProcess.Start(
            new[] { "--level", level, "--frames", "480", "--data-dir", temp.File("data") },
            environment: new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = null, ["ALSOFT_CONF"] = conf });
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)) == 0, process.Describe());

        Assert.True(File.Exists(wav), "no mix was recorded\n" + process.Describe());
        float[] mix = ReadFloatWave(File.ReadAllBytes(wav));
        Assert.NotEmpty(mix);
        // The ship fires several shots in four seconds; each is a loud blip over silence.
        int loud = mix.Count(s => MathF.Abs(s) > 0.05f);
        Assert.True(loud > 1000, $"only {loud} loud samples in {mix.Length}: the shots were not heard");
        Assert.All(mix, s => Assert.InRange(s, -1.01f, 1.01f));
    }

    /// <summary>The samples of a 32-bit float WAVE file (the writer uses the extensible format header).</summary>
    private static float[] ReadFloatWave(byte[] bytes)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        int pos = 12;
        int bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
                bits = BitConverter.ToInt16(bytes, body + 14);
            else if (id == "data")
            {
                Assert.Equal(32, bits);
                // The writer may leave the size unset when the process ends abruptly: read to the end.
                int length = size > 0 && body + size <= bytes.Length ? size : bytes.Length - body;
                var samples = new float[length / 4];
                Buffer.BlockCopy(bytes, body, samples, 0, samples.Length * 4);
                return samples;
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in the recorded mix");
    }
}
