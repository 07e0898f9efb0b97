using System.Globalization;
using System.Numerics;
using GameCore.Audio;
using GameCore.Feedback;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The real mix of a run as OpenAL-soft's wave writer recorded it, explained by the sounds the game
/// said it started (--log-sound: name, seconds since the device opened, pitch, volume). Every logged
/// sound is rebuilt from its recipe at its pitch and fitted into the mix at its time, all of them
/// together (a click and the shot that starts with it overlap): what each one's fitted loudness is,
/// and what of the mix no logged sound explains. The music's loudness is fitted window by window,
/// since it fades and ducks.
/// </summary>
internal sealed class RecordedMix
{
    public const int Rate = 48000;

    public sealed record Play(string Name, double Seconds, float Pitch, float Volume)
    {
        /// <summary>Fitted loudness in the mix over the volume the game asked for.</summary>
        public double Ratio { get; set; }
    }

    private readonly float[] _mix;
    private readonly float[] _residual;
    private readonly List<Play> _effects;
    private readonly float[][] _refs;
    private readonly float[][] _coarseRefs;
    private readonly int[] _at;
    private readonly double[] _gain;

    public RecordedMix(byte[] wave, string stdout)
    {
        _mix = ReadMono(wave);
        Plays = ParsePlays(stdout);
        _effects = Plays.Where(p => p.Name != MusicLoop.Name).ToList();
        _refs = _effects.Select(p => Resample(ClipOf(p.Name), p.Pitch)).ToArray();
        _coarseRefs = _refs.Select(r => Coarse(r, 0, Math.Min(r.Length, SearchLength) / Coarseness)).ToArray();
        _at = new int[_effects.Count];
        _gain = new double[_effects.Count];
        _residual = (float[])_mix.Clone();
        FitEffects();
        if (Plays.FirstOrDefault(p => p.Name == MusicLoop.Name) is { } music)
        {
            FitMusic(music);
            FitEffects();
        }
        for (int k = 0; k < _effects.Count; k++)
            _effects[k].Ratio = _effects[k].Volume > 0f ? _gain[k] / _effects[k].Volume : 0;
    }

    public List<Play> Plays { get; }
    public double Seconds => _mix.Length / (double)Rate;

    /// <summary>The music's fitted loudness over the music's own volume constant, per quarter second from its start.</summary>
    public List<(double Seconds, double Gain)> Music { get; } = new();

    /// <summary>Share of the mix's energy that no logged sound explains.</summary>
    public double Unexplained => Energy(_residual) / Math.Max(1e-12, Energy(_mix));

    /// <summary>The middle of the fitted ratios of every effect play: what OpenAL's panning makes of a volume of 1.</summary>
    public double CommonRatio => Median(_effects.Where(p => p.Name != "shot").Select(p => p.Ratio));

    public double RatioOf(string name) => Median(_effects.Where(p => p.Name == name).Select(p => p.Ratio));

    public static AudioClip ClipOf(string name) => name switch
    {
        "shot" => ShotSound.CreateClip(),
        MusicLoop.Name => SoundBank.Music,
        _ => SoundBank.ClipOf(name),
    };

    public static List<Play> ParsePlays(string stdout)
    {
        var plays = new List<Play>();
        foreach (string line in stdout.Split('\n'))
        {
            if (!line.StartsWith("sound: ", StringComparison.Ordinal))
                continue;
            var parts = line.Trim().Split(' ');
            float Field(string key) => float.Parse(parts.Single(p => p.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
            plays.Add(new Play(parts[1], Field("t"), Field("pitch"), Field("volume")));
        }
        return plays;
    }

    /// <summary>The samples of the recorded 32-bit float wave file (extensible header), channels averaged.</summary>
    public static float[] ReadMono(byte[] bytes)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        int pos = 12, bits = 0, channels = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, body + 2);
                Assert.Equal(Rate, BitConverter.ToInt32(bytes, body + 4));
                bits = BitConverter.ToInt16(bytes, body + 14);
            }
            else if (id == "data")
            {
                Assert.Equal(32, bits);
                // The writer leaves the size unset until the device closes: read to the end.
                int length = size > 0 && body + size <= bytes.Length ? size : bytes.Length - body;
                var samples = new float[length / 4];
                Buffer.BlockCopy(bytes, body, samples, 0, samples.Length * 4);
                var mono = new float[samples.Length / channels];
                for (int i = 0; i < mono.Length; i++)
                {
                    float s = 0f;
                    for (int c = 0; c < channels; c++)
                        s += samples[i * channels + c];
                    mono[i] = s / channels;
                }
                return mono;
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in the recorded mix");
    }

    // How far from its logged time a sound may start in the recording: the log's clock starts as
    // the device opens, a little after the recording, and the mixer starts a sound at its next
    // update, some milliseconds on.
    private const int Window = Rate * 35 / 1000;
    // The part of a sound its time is found by, and the search's first, coarser steps.
    private const int SearchLength = Rate / 5;
    private const int Coarseness = 4;

    private int Start(int k) => (int)Math.Round(_effects[k].Seconds * Rate);

    // Each sound in turn against what the others leave: twice its time and loudness, then with the
    // times kept, its loudness a few more times over, which settles sounds that start together
    // (a click and the first shot of the rocket it bought) into their shares.
    private void FitEffects()
    {
        for (int pass = 0; pass < 8; pass++)
        {
            for (int k = 0; k < _effects.Count; k++)
            {
                var r = _refs[k];
                if (_gain[k] != 0)
                    Add(_residual, r, _at[k], _gain[k]);
                int at = pass < 2 ? Start(k) + BestLag(_residual, r, _coarseRefs[k], Start(k)) : _at[k];
                _gain[k] = Dot(_residual, r, at) / Math.Max(1e-12, Dot(r, r, 0));
                _at[k] = at;
                Add(_residual, r, at, -_gain[k]);
            }
        }
    }

    // The loop from its logged start: lined up once on two seconds of full volume, then its
    // loudness fitted per quarter second and taken out of what is left.
    private void FitMusic(Play music)
    {
        var clip = SoundBank.Music;
        double step = clip.SampleRate / (double)Rate;
        var loop = clip.ToSamples();
        float At(long j)
        {
            if (j < 0)
                return 0f;
            double x = j * step;
            long i = (long)x;
            double f = x - i;
            return (float)(loop[i % loop.Length] * (1 - f) + loop[(i + 1) % loop.Length] * f);
        }

        int start = (int)Math.Round(music.Seconds * Rate);
        int probe = start + (int)((MusicPlayer.FadeInSeconds + 0.5) * Rate);
        int span = Math.Min(2 * Rate, _mix.Length - probe);
        if (span <= 0)
            return;
        double best = double.NegativeInfinity;
        int shift = 0;
        for (int d = -Rate / 20; d <= Rate / 20; d++)
        {
            double dot = 0;
            for (int j = 0; j < span; j += 3)
                dot += _residual[probe + j] * At(probe + j - start - d);
            if (dot > best)
            {
                best = dot;
                shift = d;
            }
        }
        start += shift;

        int quarter = Rate / 4;
        var part = new float[quarter];
        for (int w0 = start; w0 + quarter <= _mix.Length; w0 += quarter)
        {
            for (int j = 0; j < quarter; j++)
                part[j] = At(w0 + j - start);
            double g = Dot(_residual, part, w0) / Math.Max(1e-12, Dot(part, part, 0));
            Add(_residual, part, w0, -g);
            Music.Add((w0 / (double)Rate, g / SoundBank.MusicVolume));
        }
    }

    private static float[] Resample(AudioClip clip, float pitch)
    {
        double step = pitch * clip.SampleRate / Rate;
        var samples = clip.ToSamples();
        int n = (int)((samples.Length - 1) / step);
        var r = new float[n];
        for (int j = 0; j < n; j++)
        {
            double x = j * step;
            int i = (int)x;
            double f = x - i;
            r[j] = (float)(samples[i] * (1 - f) + samples[i + 1] * f);
        }
        return r;
    }

    private static void Add(float[] buffer, float[] r, int at, double g)
    {
        for (int j = 0; j < r.Length; j++)
        {
            int i = at + j;
            if (i >= 0 && i < buffer.Length)
                buffer[i] += (float)(g * r[j]);
        }
    }

    private static double Dot(float[] a, float[] r, int at)
    {
        int from = Math.Max(0, -at), to = Math.Min(r.Length, a.Length - at);
        return from < to ? Simd(a.AsSpan(at + from, to - from), r.AsSpan(from, to - from)) : 0;
    }

    // The lag within the window at which the start of r lines up best with a: found on both taken
    // down to a quarter of the rate, then to the sample around that.
    private static int BestLag(float[] a, float[] r, float[] coarseR, int centre)
    {
        int from = centre - Window;
        var coarseA = Coarse(a, from, (2 * Window + SearchLength) / Coarseness);
        double best = double.NegativeInfinity;
        int coarseLag = 0;
        for (int d = 0; d + coarseR.Length <= coarseA.Length; d++)
        {
            double dot = Simd(coarseA.AsSpan(d, coarseR.Length), coarseR);
            if (dot > best)
            {
                best = dot;
                coarseLag = d * Coarseness - Window;
            }
        }
        int n = Math.Min(r.Length, SearchLength);
        var head = r.AsSpan(0, n);
        best = double.NegativeInfinity;
        int bestLag = coarseLag;
        for (int lag = coarseLag - 2 * Coarseness; lag <= coarseLag + 2 * Coarseness; lag++)
        {
            int s = centre + lag;
            if (s < 0 || s + n > a.Length)
                continue;
            double dot = Simd(a.AsSpan(s, n), head);
            if (dot > best)
            {
                best = dot;
                bestLag = lag;
            }
        }
        return bestLag;
    }

    // Averages of runs of Coarseness samples from a[from]: a low-passed signal at a quarter of the rate.
    private static float[] Coarse(float[] a, int from, int count)
    {
        var c = new float[Math.Max(0, count)];
        for (int i = 0; i < c.Length; i++)
        {
            float sum = 0f;
            for (int j = 0; j < Coarseness; j++)
            {
                int at = from + i * Coarseness + j;
                if (at >= 0 && at < a.Length)
                    sum += a[at];
            }
            c[i] = sum / Coarseness;
        }
        return c;
    }

    private static float Simd(ReadOnlySpan<float> x, ReadOnlySpan<float> y)
    {
        var acc = Vector<float>.Zero;
        int w = Vector<float>.Count, i = 0;
        for (; i <= x.Length - w; i += w)
            acc += new Vector<float>(x.Slice(i, w)) * new Vector<float>(y.Slice(i, w));
        float sum = Vector.Dot(acc, Vector<float>.One);
        for (; i < x.Length; i++)
            sum += x[i] * y[i];
        return sum;
    }

    private static double Energy(float[] a) => Simd(a, a);

    private static double Median(IEnumerable<double> values)
    {
        var list = values.OrderBy(v => v).ToList();
        return list.Count == 0 ? double.NaN : list[list.Count / 2];
    }
}
