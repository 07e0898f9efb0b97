using Orbitfall.Desktop.Audio;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Audio;

/// <summary>
/// A test of the desktop audio backend on the machine's real audio library: skipped, with the
/// reason, when there is no audio output (ALSOFT_DRIVERS=null gives one that plays into nothing).
/// </summary>
public sealed class AudioFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Available = new(() =>
    {
        var backend = MonoGameAudioBackend.Create(SilentLog.Instance);
        (backend as IDisposable)?.Dispose();
        return backend is MonoGameAudioBackend;
    });

    public AudioFactAttribute()
    {
        if (!Available.Value)
            Skip = "no audio output: run with ALSOFT_DRIVERS=null (as .ci/run does) to test the audio backend";
    }
}
