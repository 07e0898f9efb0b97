namespace GameCore.Audio;

/// <summary>
/// A buffer of mono samples that the game's sounds are written into by code: tones with a glide
/// and an envelope, filtered noise, plucked strings. Every layer adds to what is there. With
/// <see cref="Wrap"/> a layer running past the end goes on from the start, which is how a loop is
/// made seamless. Its noise comes from a generator of its own, so a sound is the same every run.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 22050;
    private const float TwoPi = MathF.PI * 2f;

    private readonly float[] _s;
    private uint _noise;

    public Synth(float seconds, uint seed = 0x2545F491u, bool wrap = false)
    {
        _s = new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];
        _noise = seed | 1u;
        Wrap = wrap;
    }

    public float[] Samples => _s;
    public bool Wrap { get; }

    /// <summary>Whole samples from a time in seconds.</summary>
    public static int At(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="length"/> seconds whose pitch glides
    /// (exponentially) from <paramref name="from"/> to <paramref name="to"/> Hz over
    /// <paramref name="glide"/> seconds (the whole length when 0). It rises over
    /// <paramref name="attack"/> seconds, then falls by e every 1/<paramref name="decay"/> seconds,
    /// and fades out over its last <paramref name="release"/> seconds (5 ms unless given), so that it
    /// never ends in a click.
    /// </summary>
    public Synth Tone(float start, float length, float from, float to, float amp, float attack, float decay,
        Wave wave = Wave.Sine, float glide = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, float release = 0.005f)
    {
        if (SoundBank.Silent)
            return this;
        int s0 = At(start), n = At(length);
        int glideSamples = Math.Max(1, At(glide > 0f ? glide : length));
        float ratio = MathF.Pow(to / from, 1f / glideSamples);
        int attackSamples = Math.Max(1, At(attack));
        float fall = MathF.Exp(-decay / Rate);
        int fade = Math.Clamp(At(release), 1, Math.Max(1, n));
        float freq = from;
        float env = 1f;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            if (i < glideSamples)
                freq *= ratio;
            float f = vibratoDepth > 0f ? freq * (1f + vibratoDepth * MathF.Sin(TwoPi * vibratoHz * i / Rate)) : freq;
            phase += f / Rate;
            if (phase >= 1.0)
                phase -= 1.0;
            float a = Envelope(i, attackSamples, fall, ref env);
            if (i >= n - fade)
                a *= 0.5f - 0.5f * MathF.Cos(MathF.PI * (n - i) / fade);
            Add(s0 + i, amp * a * Shape(wave, (float)phase));
        }
        return this;
    }

    // A raised-cosine rise (no corner at either end), then an exponential fall from where it rose to.
    private static float Envelope(int i, int attackSamples, float fall, ref float env)
    {
        if (i < attackSamples)
            return 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attackSamples);
        env *= fall;
        return env;
    }

    /// <summary>
    /// White noise through a one-pole low-pass whose corner moves (exponentially) from
    /// <paramref name="lowFrom"/> to <paramref name="lowTo"/> Hz, with the same envelope as a tone.
    /// With <paramref name="highPass"/> only what the low-pass takes away is kept: a hiss.
    /// </summary>
    public Synth Noise(float start, float length, float amp, float attack, float decay, float lowFrom, float lowTo, bool highPass = false)
    {
        if (SoundBank.Silent)
            return this;
        int s0 = At(start), n = At(length);
        int attackSamples = Math.Max(1, At(attack));
        float fall = MathF.Exp(-decay / Rate);
        float cornerRatio = MathF.Pow(lowTo / lowFrom, 1f / Math.Max(1, n));
        float corner = lowFrom;
        int fade = Math.Min(n, Rate / 200);
        float env = 1f, low = 0f;
        for (int i = 0; i < n; i++)
        {
            corner *= cornerRatio;
            float k = 1f - MathF.Exp(-TwoPi * corner / Rate);
            float white = NextNoise();
            low += k * (white - low);
            float a = Envelope(i, attackSamples, fall, ref env);
            if (i >= n - fade)
                a *= (n - i) / (float)fade;
            Add(s0 + i, amp * a * (highPass ? white - low : low));
        }
        return this;
    }

    /// <summary>
    /// White noise through a band-pass (a state-variable filter) whose centre moves from
    /// <paramref name="centreFrom"/> to <paramref name="centreTo"/> Hz: the air of a whoosh. Its
    /// envelope swells to its peak at <paramref name="peakAt"/> of its length and falls away again.
    /// </summary>
    public Synth BandNoise(float start, float length, float amp, float centreFrom, float centreTo, float q, float peakAt = 0.4f)
    {
        if (SoundBank.Silent)
            return this;
        int s0 = At(start), n = At(length);
        float ratio = MathF.Pow(centreTo / centreFrom, 1f / Math.Max(1, n));
        float centre = centreFrom;
        float damp = 1f / q;
        float low = 0f, band = 0f;
        int peak = Math.Max(1, (int)(n * peakAt));
        for (int i = 0; i < n; i++)
        {
            centre *= ratio;
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, Rate * 0.2f) / Rate);
            float white = NextNoise();
            low += f * band;
            float high = white - low - damp * band;
            band += f * high;
            float a = i < peak
                ? 0.5f - 0.5f * MathF.Cos(MathF.PI * i / peak)
                : 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - peak) / Math.Max(1, n - peak));
            Add(s0 + i, amp * a * band);
        }
        return this;
    }

    /// <summary>
    /// A plucked string (Karplus–Strong): a burst of noise circulating in a delay line one period
    /// long, softened a little on every pass. <paramref name="brightness"/> from 0 (dull) to 1.
    /// </summary>
    public Synth Pluck(float start, float length, float freq, float amp, float brightness = 0.5f, float sustain = 0.996f)
    {
        if (SoundBank.Silent)
            return this;
        int s0 = At(start), n = At(length);
        int period = Math.Max(2, (int)MathF.Round(Rate / freq));
        var line = new float[period];
        // The first burst is itself smoothed for a softer, rounder attack.
        float prev = 0f;
        float smooth = 0.25f + 0.7f * brightness;
        for (int i = 0; i < period; i++)
        {
            prev += smooth * (NextNoise() - prev);
            line[i] = prev;
        }
        float mean = 0f;
        for (int i = 0; i < period; i++)
            mean += line[i];
        mean /= period;
        for (int i = 0; i < period; i++)
            line[i] -= mean;
        int fade = Math.Min(n, Rate / 100);
        int attack = Math.Min(n, Rate / 1000 + 1);
        for (int i = 0; i < n; i++)
        {
            int j = i % period;
            int next = (j + 1) % period;
            float v = line[j];
            line[j] = sustain * 0.5f * (v + line[next]);
            float a = amp;
            if (i < attack)
                a *= i / (float)attack;
            if (i >= n - fade)
                a *= (n - i) / (float)fade;
            Add(s0 + i, a * v);
        }
        return this;
    }

    /// <summary>A one-pole low-pass over the whole buffer; for a loop it runs round twice so the seam is filtered like the rest.</summary>
    public Synth LowPass(float corner)
    {
        if (SoundBank.Silent)
            return this;
        float k = 1f - MathF.Exp(-TwoPi * corner / Rate);
        float low = 0f;
        int passes = Wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < _s.Length; i++)
            {
                low += k * (_s[i] - low);
                if (p == passes - 1)
                    _s[i] = low;
            }
        }
        return this;
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/>; a one-shot sound also starts and ends at exact silence.</summary>
    public float[] Finish(float peak = 0.8f)
    {
        if (SoundBank.Silent)
            return _s;
        float max = 0f;
        for (int i = 0; i < _s.Length; i++)
            max = MathF.Max(max, MathF.Abs(_s[i]));
        float gain = max > 0f ? peak / max : 1f;
        for (int i = 0; i < _s.Length; i++)
            _s[i] *= gain;
        if (!Wrap)
        {
            int fade = Math.Min(_s.Length / 2, Rate / 200);
            for (int i = 0; i < fade; i++)
            {
                float f = i / (float)fade;
                _s[_s.Length - 1 - i] *= f;
                if (i < Rate / 2000)
                    _s[i] *= i / (float)(Rate / 2000);
            }
        }
        return _s;
    }

    private void Add(int index, float value)
    {
        if (index >= _s.Length)
        {
            if (!Wrap)
                return;
            index %= _s.Length;
        }
        _s[index] += value;
    }

    private float NextNoise()
    {
        _noise = _noise * 1664525u + 1013904223u;
        return (_noise >> 8) / 8388608f - 1f;
    }

    private static float Shape(Wave wave, float phase)
    {
        switch (wave)
        {
            case Wave.Triangle:
                return 4f * MathF.Abs(phase - 0.5f) - 1f;
            case Wave.Soft:
            {
                // A fundamental with a little of its third and fifth harmonics, from the one sine.
                float s = MathF.Sin(TwoPi * phase);
                float s3 = s * s * s;
                return s + 0.3f * (3f * s - 4f * s3) + 0.1f * (5f * s - 20f * s3 + 16f * s3 * s * s);
            }
            case Wave.Warm:
            {
                float x = TwoPi * phase;
                return MathF.Sin(x) + 0.35f * MathF.Sin(2f * x);
            }
            case Wave.Buzz:
            {
                // The first six harmonics of a sawtooth: bright, but with nothing to alias at our rate.
                float x = TwoPi * phase;
                float c2 = 2f * MathF.Cos(x);
                float a = 0f, b = MathF.Sin(x), sum = b;
                for (int h = 2; h <= 6; h++)
                {
                    float next = c2 * b - a;
                    a = b;
                    b = next;
                    sum += b / h;
                }
                return 0.6f * sum;
            }
            default:
                return MathF.Sin(TwoPi * phase);
        }
    }
}
