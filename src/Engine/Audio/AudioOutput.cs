using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Services;

namespace MosaicCrew.Engine.Audio;

/// <summary>
/// The sound output of the current runtime. A runtime that was given none records every play (headless
/// runs and tests); the desktop host installs its device backend, or a silent one without a device.
/// </summary>
public static class AudioOutput
{
    static readonly PerRuntime<IAudioBackend> backends = new(() => new RecordingAudioBackend());

    public static IAudioBackend Backend => backends.Get();

    public static void Use(Runtime runtime, IAudioBackend backend) => backends.Set(runtime, backend);
}
