using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Audio;

public class SoundSourceTests
{
    // One second of silence at 100 samples per second.
    private static AudioClip OneSecond() => new("tone", 100, new float[100]);

    private static SoundSource Source(World world, AudioClip? clip = null)
    {
        var s = world.CreateObject("sound").AddComponent<SoundSource>();
        s.Clip = clip ?? OneSecond();
        return s;
    }

    [Theory]
    [InlineData(1f, false, 3, 0.75f, true)]
    [InlineData(1f, false, 4, 0f, false)]
    [InlineData(2f, false, 2, 0f, false)]
    [InlineData(2f, true, 3, 0.5f, true)]
    [InlineData(1f, true, 9, 0.25f, true)]
    [InlineData(0.5f, false, 4, 0.5f, true)]
    [InlineData(0f, false, 8, 0f, true)]
    public void Position_runs_at_pitch_and_a_finished_clip_stops_unless_looping(float pitch, bool loop, int frames, float expectedTime, bool expectedPlaying)
    {
        var world = new World();
        var s = Source(world);
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        for (int i = 0; i < frames; i++)
            world.Step(0.25f);
        Assert.Equal(expectedTime, s.Time, 4);
        Assert.Equal(expectedPlaying, s.IsPlaying);
    }

    [Fact]
    public void Playback_runs_on_unscaled_time_so_a_paused_game_keeps_its_sound()
    {
        var world = new World();
        world.Time.TimeScale = 0f;
        var s = Source(world);
        s.Play();
        world.Step(0.25f);
        world.Step(0.25f);
        Assert.Equal(0.5f, s.Time, 4);
    }

    [Fact]
    public void The_backend_is_asked_to_play_from_the_position_and_told_to_stop()
    {
        var world = new World();
        var backend = new RecordingAudioBackend();
        world.Audio = backend;
        var s = Source(world);
        s.Volume = 0.5f;
        s.Pitch = 1.5f;
        s.Loop = true;
        s.Time = 0.25f;
        s.Play();

        var voice = Assert.Single(backend.Voices);
        Assert.Equal(0.25f, voice.StartSeconds);
        Assert.Equal(0.5f, voice.Volume);
        Assert.Equal(1.5f, voice.Pitch);
        Assert.True(voice.Loop);

        s.Volume = 2f; // clamped, and passed on to the playing voice
        Assert.Equal(1f, voice.Volume);

        s.Stop();
        Assert.True(voice.Stopped);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Play_while_playing_restarts_from_the_beginning_with_a_new_voice()
    {
        var world = new World();
        var backend = new RecordingAudioBackend();
        world.Audio = backend;
        var s = Source(world);
        s.Play();
        world.Step(0.25f);
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Equal(2, backend.Voices.Count);
        Assert.True(backend.Voices[0].Stopped);
        Assert.Equal(0f, backend.Voices[1].StartSeconds);
        Assert.False(backend.Voices[1].Stopped);
    }

    [Fact]
    public void Reaching_the_end_stops_the_voice_too()
    {
        var world = new World();
        var backend = new RecordingAudioBackend();
        world.Audio = backend;
        var s = Source(world);
        s.Play();
        for (int i = 0; i < 4; i++)
            world.Step(0.25f);
        Assert.False(s.IsPlaying);
        Assert.True(backend.Voices[0].Stopped);
    }

    [Fact]
    public void Switching_the_source_off_stops_it_and_an_inactive_source_does_not_play()
    {
        var world = new World();
        var backend = new RecordingAudioBackend();
        world.Audio = backend;
        var s = Source(world);
        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.True(backend.Voices[0].Stopped);

        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Single(backend.Voices);
    }

    [Fact]
    public void Without_a_backend_the_world_plays_silently_and_still_tracks_position()
    {
        var world = new World();
        Assert.IsType<NullAudioBackend>(world.Audio);
        world.Audio = null!;
        Assert.IsType<NullAudioBackend>(world.Audio);
        var s = Source(world);
        s.Play();
        world.Step(0.25f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time, 4);
    }

    [Fact]
    public void A_copied_source_does_not_control_the_original_voice()
    {
        var world = new World();
        var backend = new RecordingAudioBackend();
        world.Audio = backend;
        var s = Source(world);
        s.Play();
        var copy = world.Instantiate(s.SceneObject).GetComponent<SoundSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.False(backend.Voices[0].Stopped);
    }
}
