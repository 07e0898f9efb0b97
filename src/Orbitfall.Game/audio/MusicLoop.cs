using Orbitfall.Engine;

namespace GameCore.Audio;

/// <summary>
/// The game's music, made by code: 24 seconds in D major at 80 beats a minute that loop without a
/// seam. Four chords of two bars each (Dmaj7, Bm7, Gmaj7, Asus4 resolving to A) as soft pads of
/// detuned triangles, a warm bass on the first and third beat of every bar, and a sparse arpeggio
/// of plucked strings with a faint echo. No drums and nothing sharp: it sits under play for hours.
/// </summary>
public static class MusicLoop
{
    public const string Name = "music";
    public const float Bpm = 80f;
    public const int Bars = 8;
    public const float Beat = 60f / Bpm;
    public const float Length = Bars * 4 * Beat;

    // Per chord: the pad's three upper notes, the root for the bass, the arpeggio's four notes.
    private static readonly int[][] Pads =
    {
        new[] { 57, 61, 66 }, // Dmaj7: A3 C#4 F#4
        new[] { 57, 62, 66 }, // Bm7: A3 D4 F#4
        new[] { 59, 62, 66 }, // Gmaj7: B3 D4 F#4
        new[] { 57, 62, 64 }, // Asus4: A3 D4 E4 (the D falls to C# halfway)
    };

    private static readonly int[] Roots = { 50, 47, 43, 45 }; // D3 B2 G2 A2

    private static readonly int[][] Arpeggios =
    {
        new[] { 74, 78, 81, 85 },
        new[] { 74, 78, 81, 83 },
        new[] { 74, 78, 79, 83 },
        new[] { 73, 76, 81, 76 },
    };

    // Which eighth notes of a bar are plucked, and which arpeggio note each takes, bar by bar.
    private static readonly int[] Steps = { 0, 2, 3, 5, 6 };
    private static readonly int[][] StepNotes = { new[] { 0, 2, 1, 3, 2 }, new[] { 1, 3, 2, 0, 1 } };

    public static AudioClip Create()
    {
        var s = new Synth(Length, 0x51F15EEDu, wrap: true);
        float bar = 4f * Beat;
        float chordLength = 2f * bar;
        for (int c = 0; c < Pads.Length; c++)
        {
            float at = c * chordLength;
            for (int k = 0; k < Pads[c].Length; k++)
            {
                int note = Pads[c][k];
                // The suspended fourth resolves to the third for the chord's second bar.
                if (c == 3 && note == 62)
                {
                    Pad(s, at, bar, note);
                    Pad(s, at + bar, bar, 61);
                    continue;
                }
                Pad(s, at, chordLength, note);
            }
            for (int b = 0; b < 2; b++)
            {
                for (int half = 0; half < 2; half++)
                {
                    float t = at + b * bar + half * 2f * Beat;
                    s.Tone(t, 1.6f, SoundRecipes.Note(Roots[c]), SoundRecipes.Note(Roots[c]), half == 0 ? 0.2f : 0.14f, 0.02f, 1.4f, Wave.Warm, release: 0.4f);
                }
                var notes = StepNotes[b];
                for (int i = 0; i < Steps.Length; i++)
                {
                    float t = at + b * bar + Steps[i] * Beat * 0.5f;
                    float f = SoundRecipes.Note(Arpeggios[c][notes[i]]);
                    float amp = i == 0 ? 0.13f : 0.1f;
                    s.Pluck(t, 1.6f, f, amp, 0.35f, 0.995f);
                    // The echo, three eighths later and much quieter, gives the room some depth.
                    s.Pluck(t + 1.5f * Beat, 1.2f, f, amp * 0.3f, 0.25f, 0.994f);
                }
            }
        }
        s.LowPass(4500f);
        return new AudioClip(Name, Synth.Rate, s.Finish(0.9f));
    }

    // Two triangles a few cents apart, rising slowly and lingering past the chord change.
    private static void Pad(Synth s, float at, float length, int note)
    {
        float f = SoundRecipes.Note(note);
        const float release = 1.4f;
        float total = length + release;
        // It falls to about a third by the end of its chord and fades out under the next one.
        s.Tone(at, total, f * 1.0023f, f * 1.0023f, 0.09f, 1.2f, 0.2f, Wave.Triangle, release: release);
        s.Tone(at, total, f * 0.9977f, f * 0.9977f, 0.09f, 1.3f, 0.2f, Wave.Triangle, release: release);
    }
}
