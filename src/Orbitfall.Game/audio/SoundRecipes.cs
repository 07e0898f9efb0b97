using Orbitfall.Engine;

namespace GameCore.Audio;

/// <summary>
/// How each of the game's short sounds is made, by code, at <see cref="Synth.Rate"/>. Pitches are
/// notes of D major where a sound has a tune, so sounds that meet each other, and the music, agree.
/// </summary>
public static class SoundRecipes
{
    public const string Hit = "hit";
    public const string Kill = "kill";
    public const string Burst = "burst";
    public const string Cross = "cross";
    public const string Coin = "coin";
    public const string Purchase = "purchase";
    public const string Merge = "merge";
    public const string LevelUp = "levelup";
    public const string Offer = "offer";
    public const string Laser = "laser";
    public const string Lightning = "lightning";
    public const string Volley = "volley";
    public const string Freeze = "freeze";
    public const string Mirror = "mirror";
    public const string RapidFire = "rapidfire";
    public const string StatPick = "statpick";
    public const string Button = "button";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Star = "star";

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The clip of a sound by its name.</summary>
    public static AudioClip Make(string name) => new(name, Synth.Rate, name switch
    {
        Hit => MakeHit(),
        Kill => MakeKill(),
        Burst => MakeBurst(),
        Cross => MakeCross(),
        Coin => MakeCoin(),
        Purchase => MakePurchase(),
        Merge => MakeMerge(),
        LevelUp => MakeLevelUp(),
        Offer => MakeOffer(),
        Laser => MakeLaser(),
        Lightning => MakeLightning(),
        Volley => MakeVolley(),
        Freeze => MakeFreeze(),
        Mirror => MakeMirror(),
        RapidFire => MakeRapidFire(),
        StatPick => MakeStatPick(),
        Button => MakeButton(),
        Win => MakeWin(),
        Lose => MakeLose(),
        Star => MakeStar(),
        _ => throw new ArgumentException($"no sound is called '{name}'", nameof(name)),
    });

    // A dull knock: a low sine that drops, a hollow overtone, a tick of noise on top.
    private static float[] MakeHit() => new Synth(0.1f, 11)
        .Tone(0f, 0.1f, 260f, 140f, 1f, 0.0015f, 45f, glide: 0.06f)
        .Tone(0f, 0.08f, 520f, 280f, 0.3f, 0.001f, 70f, Wave.Triangle, glide: 0.05f)
        .Noise(0f, 0.012f, 0.35f, 0.0005f, 400f, 3000f, 1500f)
        .Finish(0.8f);

    // A pop that sinks away in a puff of noise, with two bright notes (D6, A6) sparkling after it.
    private static float[] MakeKill() => new Synth(0.55f, 12)
        .Tone(0f, 0.5f, 190f, 48f, 1f, 0.002f, 9f, glide: 0.3f)
        .Noise(0f, 0.45f, 0.55f, 0.002f, 12f, 6000f, 350f)
        .Tone(0.05f, 0.45f, Note(86), Note(86), 0.22f, 0.003f, 10f, Wave.Triangle)
        .Tone(0.12f, 0.43f, Note(93), Note(93), 0.18f, 0.003f, 10f, Wave.Triangle)
        .Finish(0.85f);

    // The planet giving way: a sub-bass drop under a roar of noise that darkens as it fades.
    private static float[] MakeBurst() => new Synth(1.4f, 13)
        .Tone(0f, 1.4f, 90f, 32f, 1f, 0.004f, 3f, Wave.Warm, glide: 0.9f)
        .Noise(0f, 1.4f, 0.9f, 0.005f, 3.5f, 3000f, 150f)
        .Noise(0.02f, 1.35f, 0.5f, 0.08f, 2f, 220f, 120f)
        .Finish(0.9f);

    // Air rushing past: band-passed noise sweeping up, with a soft rising whistle under it.
    private static float[] MakeCross() => new Synth(0.42f, 14)
        .BandNoise(0f, 0.42f, 1f, 500f, 2400f, 2.2f, 0.4f)
        .Tone(0f, 0.42f, 420f, 840f, 0.12f, 0.15f, 6f, release: 0.1f)
        .Finish(0.75f);

    // The classic two-step: B5 then E6, rounded squares, short.
    private static float[] MakeCoin() => new Synth(0.2f, 15)
        .Tone(0f, 0.065f, Note(83), Note(83), 0.7f, 0.001f, 6f, Wave.Soft, release: 0.012f)
        .Tone(0.055f, 0.145f, Note(88), Note(88), 0.8f, 0.001f, 18f, Wave.Soft)
        .Finish(0.7f);

    // The till: a click, a quick D–F#–A arpeggio and a bright shimmer over it.
    private static float[] MakePurchase() => new Synth(0.5f, 16)
        .Noise(0f, 0.015f, 0.6f, 0.0005f, 300f, 7000f, 4000f, highPass: true)
        .Tone(0f, 0.45f, Note(86), Note(86), 0.5f, 0.002f, 8f, Wave.Triangle)
        .Tone(0.05f, 0.42f, Note(90), Note(90), 0.5f, 0.002f, 8f, Wave.Triangle)
        .Tone(0.1f, 0.4f, Note(93), Note(93), 0.55f, 0.002f, 7f, Wave.Triangle)
        .Tone(0.1f, 0.4f, Note(98), Note(98), 0.12f, 0.01f, 9f, vibratoHz: 11f, vibratoDepth: 0.004f)
        .Finish(0.8f);

    // Two tones a fifth apart drawing together to one note, then a bright chord as they meet.
    private static float[] MakeMerge() => new Synth(0.65f, 17)
        .Tone(0f, 0.27f, Note(69), Note(76), 0.45f, 0.02f, 1f, glide: 0.25f, release: 0.05f)
        .Tone(0f, 0.27f, Note(83), Note(76), 0.45f, 0.02f, 1f, glide: 0.25f, release: 0.05f)
        .BandNoise(0f, 0.27f, 0.35f, 800f, 3000f, 3f, 0.9f)
        .Tone(0.25f, 0.4f, Note(81), Note(81), 0.5f, 0.003f, 6f, Wave.Triangle)
        .Tone(0.25f, 0.4f, Note(88), Note(88), 0.4f, 0.003f, 6f, Wave.Triangle)
        .Tone(0.25f, 0.4f, Note(93), Note(93), 0.25f, 0.003f, 7f, Wave.Triangle)
        .Finish(0.8f);

    // Four plucked notes up the D major chord, the last one ringing on.
    private static float[] MakeLevelUp()
    {
        var s = new Synth(0.8f, 18);
        int[] notes = { 74, 78, 81, 86 };
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.07f;
            s.Pluck(at, 0.8f - at, Note(notes[i]), i == notes.Length - 1 ? 0.9f : 0.65f, 0.6f, i == notes.Length - 1 ? 0.998f : 0.994f);
            s.Tone(at, 0.8f - at, Note(notes[i]), Note(notes[i]), 0.2f, 0.004f, i == notes.Length - 1 ? 3f : 7f, Wave.Triangle);
        }
        return s.Finish(0.8f);
    }

    // A soft swell of a high A chord with a breath of air, as the offer slides in.
    private static float[] MakeOffer() => new Synth(0.8f, 19)
        .Tone(0f, 0.8f, Note(81), Note(81), 0.4f, 0.12f, 4f, vibratoHz: 6f, vibratoDepth: 0.003f, release: 0.15f)
        .Tone(0f, 0.8f, Note(88), Note(88), 0.3f, 0.14f, 4f, vibratoHz: 6f, vibratoDepth: 0.003f, release: 0.15f)
        .Tone(0f, 0.8f, Note(93), Note(93), 0.2f, 0.16f, 4.5f, release: 0.15f)
        .BandNoise(0f, 0.5f, 0.12f, 3000f, 5000f, 4f, 0.3f)
        .Finish(0.7f);

    // A zap falling into a humming beam that wavers, with a sizzle on top.
    private static float[] MakeLaser() => new Synth(0.7f, 20)
        .Tone(0f, 0.7f, 880f, 220f, 1f, 0.003f, 3.5f, Wave.Buzz, glide: 0.12f, vibratoHz: 28f, vibratoDepth: 0.02f, release: 0.15f)
        .Noise(0f, 0.6f, 0.25f, 0.01f, 5f, 2500f, 2500f, highPass: true)
        .LowPass(5000f)
        .Finish(0.75f);

    // A crackle of noise in short random bursts, and a low thump of thunder.
    private static float[] MakeLightning()
    {
        var s = new Synth(0.45f, 21);
        uint r = 0x6C8E9CF5u;
        float t = 0f;
        while (t < 0.25f)
        {
            r = r * 1664525u + 1013904223u;
            float len = 0.003f + (r >> 24) / 255f * 0.012f;
            float amp = 1f - t / 0.3f;
            s.Noise(t, len, amp, 0.0005f, 40f, 9000f, 3000f);
            r = r * 1664525u + 1013904223u;
            t += len + (r >> 24) / 255f * 0.01f;
        }
        s.Tone(0f, 0.45f, 120f, 45f, 0.6f, 0.003f, 7f, Wave.Warm, glide: 0.3f);
        return s.Finish(0.85f);
    }

    // Three quick falling blips: one volley at every planet.
    private static float[] MakeVolley()
    {
        var s = new Synth(0.17f, 22);
        for (int i = 0; i < 3; i++)
            s.Tone(i * 0.04f, 0.09f, 1800f, 600f, 1f - i * 0.2f, 0.001f, 40f, Wave.Soft);
        return s.Finish(0.75f);
    }

    // Ice forming: a cold hiss, a glassy high pair that rings, and tinkles falling through a scale.
    private static float[] MakeFreeze()
    {
        var s = new Synth(0.9f, 23);
        s.Noise(0f, 0.6f, 0.25f, 0.05f, 6f, 4000f, 4000f, highPass: true);
        s.Tone(0f, 0.9f, Note(95), Note(95), 0.35f, 0.01f, 3f, release: 0.2f);
        s.Tone(0f, 0.9f, Note(102), Note(102), 0.2f, 0.02f, 3.5f, release: 0.2f);
        int[] tinkles = { 110, 107, 105, 102, 100, 98, 95, 93 };
        for (int i = 0; i < tinkles.Length; i++)
            s.Tone(0.04f + i * 0.07f, 0.25f, Note(tinkles[i]), Note(tinkles[i]), 0.22f, 0.001f, 14f);
        return s.Finish(0.7f);
    }

    // A note and its reflection: E5 plucked, answered a fifth higher, and a faint third echo.
    private static float[] MakeMirror() => new Synth(0.6f, 24)
        .Pluck(0f, 0.6f, Note(76), 0.9f, 0.5f)
        .Tone(0f, 0.6f, Note(76), Note(76), 0.2f, 0.003f, 6f, Wave.Triangle)
        .Pluck(0.09f, 0.51f, Note(83), 0.7f, 0.5f)
        .Tone(0.09f, 0.51f, Note(83), Note(83), 0.16f, 0.003f, 6f, Wave.Triangle)
        .Pluck(0.18f, 0.42f, Note(88), 0.35f, 0.4f)
        .Finish(0.75f);

    // An engine revving up: a rounded square climbing two octaves, trembling faster as it goes.
    private static float[] MakeRapidFire() => new Synth(0.5f, 25)
        .Tone(0f, 0.5f, 180f, 720f, 1f, 0.01f, 2.5f, Wave.Soft, glide: 0.4f, vibratoHz: 24f, vibratoDepth: 0.03f, release: 0.15f)
        .LowPass(3500f)
        .Finish(0.7f);

    // A bell-like step up, G5 to D6: a stat made better.
    private static float[] MakeStatPick() => new Synth(0.4f, 26)
        .Tone(0f, 0.12f, Note(79), Note(79), 0.7f, 0.002f, 10f, Wave.Warm, release: 0.04f)
        .Tone(0.08f, 0.32f, Note(86), Note(86), 0.8f, 0.002f, 7f, Wave.Warm)
        .Tone(0.08f, 0.32f, Note(98), Note(98), 0.1f, 0.002f, 12f)
        .Finish(0.75f);

    // A small soft tick: a breath of band-passed noise over a short, low knock.
    private static float[] MakeButton() => new Synth(0.06f, 27)
        .BandNoise(0f, 0.016f, 1f, 2600f, 2000f, 1.5f, 0.15f)
        .Tone(0f, 0.06f, 700f, 520f, 0.35f, 0.001f, 70f)
        .Finish(0.6f);

    // Up the D major chord, then the whole chord ringing over its root.
    private static float[] MakeWin()
    {
        var s = new Synth(1.6f, 28);
        int[] arpeggio = { 74, 78, 81 };
        for (int i = 0; i < arpeggio.Length; i++)
            s.Pluck(i * 0.11f, 0.5f, Note(arpeggio[i]), 0.6f, 0.6f);
        int[] chord = { 74, 78, 81, 86 };
        foreach (int n in chord)
            s.Tone(0.36f, 1.24f, Note(n), Note(n), 0.22f, 0.01f, 2.2f, Wave.Triangle, vibratoHz: 5f, vibratoDepth: 0.003f, release: 0.3f);
        s.Pluck(0.36f, 1.24f, Note(86), 0.5f, 0.6f, 0.998f);
        s.Tone(0.36f, 1.24f, Note(50), Note(50), 0.35f, 0.02f, 2f, Wave.Warm, release: 0.3f);
        return s.Finish(0.8f);
    }

    // A bell over the win's chord: A6 with its bright overtone, a pluck of D7 under it to start.
    private static float[] MakeStar() => new Synth(0.5f, 30)
        .Pluck(0f, 0.45f, Note(98), 0.35f, 0.5f)
        .Tone(0f, 0.5f, Note(93), Note(93), 0.7f, 0.002f, 7f, Wave.Triangle, release: 0.1f)
        .Tone(0f, 0.35f, Note(93) * 2.76f, Note(93) * 2.76f, 0.12f, 0.001f, 14f)
        .Finish(0.7f);

    // Falling in a minor third, A4 – F4 – D4, the last sagging a little, over a low D.
    private static float[] MakeLose()
    {
        var s = new Synth(1.6f, 29);
        s.Tone(0f, 0.3f, Note(69), Note(69), 0.5f, 0.01f, 4f, Wave.Triangle, release: 0.08f);
        s.Tone(0.22f, 0.32f, Note(65), Note(65), 0.5f, 0.01f, 4f, Wave.Triangle, release: 0.08f);
        s.Tone(0.44f, 1.16f, Note(62), Note(62) * 0.97f, 0.55f, 0.015f, 1.8f, Wave.Triangle, glide: 1.1f, release: 0.3f);
        s.Tone(0.44f, 1.16f, Note(38), Note(38), 0.4f, 0.03f, 1.6f, Wave.Warm, release: 0.3f);
        return s.Finish(0.8f);
    }
}
