using Orbitfall.Engine;

namespace GameCore.Audio;

/// <summary>
/// The part of the game's sound that outlives scenes: the sources of the effect sounds, so that a
/// click on a button that changes the scene is heard to its end, and the music, which plays on
/// from one level to the next. One per world, made the first time a level asks for it.
/// </summary>
public sealed class AudioHost : Component
{
    public SoundBank? Bank { get; private set; }
    public MusicPlayer? Music { get; private set; }

    /// <summary>The host of <paramref name="world"/>, with <paramref name="bank"/>'s pools under it.</summary>
    public static AudioHost For(World world, SoundBank bank)
    {
        var run = GameRun.Of(world);
        var instance = run.AudioHost;
        if (!instance.IsAlive())
        {
            var obj = world.CreateObject("Game Audio");
            world.KeepAcrossLoads(obj);
            instance = obj.AddComponent<AudioHost>();
            instance.Music = obj.AddComponent<MusicPlayer>();
            run.AudioHost = instance;
        }
        if (!ReferenceEquals(instance!.Bank, bank))
        {
            instance.Bank = bank;
            bank.Initialize(instance.Transform);
        }
        return instance;
    }
}
