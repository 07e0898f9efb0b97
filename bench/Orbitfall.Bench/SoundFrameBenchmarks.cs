using BenchmarkDotNet.Attributes;
using GameCore;
using GameCore.Audio;
using GameCore.Feedback;
using GameCore.LevelFiles;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>
/// One frame of the three-planet level in which every effect sound of the game is asked for ten
/// times through the sound switch (most are dropped by their voice limits), with a backend that
/// hands out and takes back its voices as the desktop's does: once warm, sound must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SoundFrameBenchmarks
{
    private World _world = null!;
    private SoundController _switch = null!;
    private SoundBank _sounds = null!;
    private ManualClock _clock = null!;

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(Path.Combine(BenchContent.Find(), "levels", "level02.json"));
        _clock = new ManualClock();
        _world = new World { Random = new SeededRandom(1), Log = new ConsoleLog(), Clock = _clock, Audio = new PooledVoices() };
        var (assets, templates) = BenchContent.HarmlessShip(_world);
        _world.Scenes.LoadImmediate("bench", (w, _) => LevelSceneBuilder.Build(w, level, assets, templates));
        _world.Step(1f / 120f);
        _switch = _world.FindObjectOfType<SoundController>()!;
        _sounds = assets.Sounds;
        for (int i = 0; i < 600; i++)
            EverySoundTenTimesAndAFrame();
    }

    [Benchmark]
    public void EverySoundTenTimesAndAFrame()
    {
        var all = _sounds.All;
        for (int i = 0; i < all.Count; i++)
        {
            for (int n = 0; n < 10; n++)
                _switch.Play(all[i]);
        }
        _clock.Advance(8);
        _world.Step(1f / 120f);
    }

    private sealed class PooledVoices : IAudioBackend
    {
        private readonly Stack<Voice> _free = new();

        public IAudioVoice? Play(AudioClip clip, float volume, float pitch, float startSeconds, bool loop)
        {
            var v = _free.Count > 0 ? _free.Pop() : new Voice(this);
            v.Volume = volume;
            v.Pitch = pitch;
            return v;
        }

        private sealed class Voice : IAudioVoice
        {
            private readonly PooledVoices _owner;
            public Voice(PooledVoices owner) => _owner = owner;
            public bool IsPlaying => true;
            public float Volume { get; set; }
            public float Pitch { get; set; }
            public void Stop() => _owner._free.Push(this);
        }
    }
}
