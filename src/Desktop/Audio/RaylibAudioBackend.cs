using MosaicCrew.Engine.Audio;
using Raylib_cs;

namespace MosaicCrew.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; overlapping plays use aliases of the
/// uploaded sound (voices sharing its samples), so a one-shot never cuts off the one before it.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    const int VoicesPerClip = 8;

    sealed class Voices
    {
        public Sound sound;
        public readonly Sound[] aliases = new Sound[VoicesPerClip];
        public readonly AudioSource?[] owners = new AudioSource?[VoicesPerClip];
        public int next;
    }

    // A loop streams from a WAV image of its clip that raylib reads in place, so the image lives in
    // native memory until the stream is unloaded.
    sealed class Loop
    {
        public Music music;
        public byte* data;
        public AudioSource? owner;
    }

    readonly List<Voices> all = new();
    readonly List<Loop> loops = new();

    RaylibAudioBackend() { }

    public string Name => "raylib";

    /// <summary>Opens the default device; without one, the silent backend (which logs its one line).</summary>
    public static IAudioBackend Open()
    {
        // Probing for a device through ALSA floods the console when there is none, so look first.
        if (OperatingSystem.IsLinux() && !LinuxHasSoundOutput()) return new SilentAudioBackend("no sound device or sound server found");
        // raylib warns at length when no device opens; the silent backend says it in one line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready) return new SilentAudioBackend("no audio device could be opened");
        return new RaylibAudioBackend();
    }

    static bool LinuxHasSoundOutput()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        var v = clip.BackendHandle as Voices ?? Upload(clip);
        // The next voice that is free, else the oldest.
        int pick = -1;
        for (int k = 0; k < VoicesPerClip; k++)
        {
            int i = (v.next + k) % VoicesPerClip;
            if (!Raylib.IsSoundPlaying(v.aliases[i])) { pick = i; break; }
        }
        if (pick < 0) pick = v.next;
        v.next = (pick + 1) % VoicesPerClip;
        var alias = v.aliases[pick];
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Clamp(pitch, 0.05f, 8f));
        Raylib.PlaySound(alias);
        v.owners[pick] = source;
    }

    public void PlayLoop(AudioSource source, AudioClip clip, float volume)
    {
        StopLoops(source);
        var image = new MemoryStream();
        WavFile.Write(clip, image);
        int length = (int)image.Length;
        var data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
        image.GetBuffer().AsSpan(0, length).CopyTo(new Span<byte>(data, length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, length);
        if (!Raylib.IsMusicValid(music))
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
            MosaicCrew.Engine.Diagnostics.Log.Warning($"Audio: the loop '{clip.Name}' could not be streamed; it stays silent.");
            return;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
        loops.Add(new Loop { music = music, data = data, owner = source });
    }

    public void SetVolume(AudioSource source, float volume)
    {
        float v = Math.Clamp(volume, 0f, 1f);
        foreach (var l in loops)
            if (ReferenceEquals(l.owner, source)) Raylib.SetMusicVolume(l.music, v);
        foreach (var voices in all)
            for (int i = 0; i < VoicesPerClip; i++)
                if (ReferenceEquals(voices.owners[i], source)) Raylib.SetSoundVolume(voices.aliases[i], v);
    }

    /// <summary>Feeds the loops' streams; the host calls it once a frame, minimised or not.</summary>
    public void Update()
    {
        foreach (var l in loops) Raylib.UpdateMusicStream(l.music);
    }

    void StopLoops(AudioSource source)
    {
        for (int i = loops.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(loops[i].owner, source)) continue;
            Unload(loops[i]);
            loops.RemoveAt(i);
        }
    }

    static void Unload(Loop l)
    {
        Raylib.StopMusicStream(l.music);
        Raylib.UnloadMusicStream(l.music);
        System.Runtime.InteropServices.NativeMemory.Free(l.data);
    }

    public void Stop(AudioSource source)
    {
        StopLoops(source);
        foreach (var v in all)
            for (int i = 0; i < VoicesPerClip; i++)
                if (ReferenceEquals(v.owners[i], source))
                {
                    Raylib.StopSound(v.aliases[i]);
                    v.owners[i] = null;
                }
    }

    Voices Upload(AudioClip clip)
    {
        var v = new Voices();
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // frames, despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // Raylib copies the samples into its own buffer here.
            v.sound = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 0; i < VoicesPerClip; i++) v.aliases[i] = Raylib.LoadSoundAlias(v.sound);
        clip.BackendHandle = v;
        all.Add(v);
        return v;
    }

    public void Dispose()
    {
        foreach (var v in all)
        {
            foreach (var a in v.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.sound);
        }
        all.Clear();
        foreach (var l in loops) Unload(l);
        loops.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
