using Orbitfall.Desktop.Audio;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Audio;

public class AudioBackendTests
{
    // A second of silence: it keeps playing for as long as a test looks at it.
    private static readonly AudioClip Quiet = new("quiet", 22050, new float[22050]);

    private static MonoGameAudioBackend Backend() => (MonoGameAudioBackend)MonoGameAudioBackend.Create(SilentLog.Instance);

    [AudioFact]
    public void A_voice_is_used_again_only_once_its_owner_has_stopped_it()
    {
        using var backend = Backend();
        var stopped = backend.Play(Quiet, 0f, 1f, 0f, loop: false)!;
        var held = backend.Play(Quiet, 0f, 1f, 0f, loop: false)!;

        stopped.Stop();
        backend.Update();
        var next = backend.Play(Quiet, 0f, 1f, 0f, loop: false)!;
        var another = backend.Play(Quiet, 0f, 1f, 0f, loop: false)!;

        Assert.Same(stopped, next);
        // The held voice is still its owner's: nothing else was given it, and it still plays.
        Assert.NotSame(held, another);
        Assert.True(held.IsPlaying);
        Assert.Equal(3, backend.PlayingCount);
    }

    [AudioFact]
    public void Steady_play_allocates_nothing_once_warmed_up()
    {
        using var backend = Backend();
        void Round()
        {
            for (int i = 0; i < 4; i++)
            {
                var v = backend.Play(Quiet, 0.5f, 1.1f, 0f, loop: false)!;
                v.Volume = 0.2f;
                v.Stop();
            }
            backend.Update();
        }
        Round();
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
            Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
