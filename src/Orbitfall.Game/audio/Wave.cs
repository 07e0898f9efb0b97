namespace GameCore.Audio;

/// <summary>The shapes a <see cref="Synth"/> tone can have, from the purest to the brightest.</summary>
internal enum Wave
{
    Sine = 0,
    /// <summary>Odd harmonics falling fast: soft and hollow, for pads and chimes.</summary>
    Triangle = 1,
    /// <summary>A sine with a little third and fifth harmonic: a rounded square.</summary>
    Soft = 2,
    /// <summary>A sine with its octave: a warm bass.</summary>
    Warm = 3,
    /// <summary>Six sawtooth harmonics: a bright buzz.</summary>
    Buzz = 4,
}
