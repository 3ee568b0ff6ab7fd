/*
 * Exports the game's sounds by building the presets and the music loop in code and writing each
 * clip to a folder. Create only wires up the command; Run does the work, reports each file to the
 * given writer and returns the exit code.
 */
using System.CommandLine;
using MosaicCrew.Engine.Audio;
using MosaicCrew.Global;

namespace MosaicCrew.Tools;

/// <summary>`write-sounds DIR`: every sound effect and the music loop as WAV files, to listen to or measure.</summary>
public static class SoundsCommand
{
    public static Command Create()
    {
        var dir = new Argument<string>("DIR") { Description = "Folder for the WAV files (made if missing)." };
        var command = new Command("write-sounds", "Write every sound effect (at its volume in the game) and the music loop as 16-bit WAV files.") { dir };
        command.SetAction(r => Run(r.GetValue(dir)!, Console.Out));
        return command;
    }

    public static int Run(string folder, TextWriter output)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var preset in GameSounds.CreatePresets())
                for (int i = 0; i < preset.clips.Length; i++)
                {
                    var clip = preset.clips[i];
                    // At the preset's volume: what the player hears with both sliders full.
                    var scaled = new float[clip.Samples.Length];
                    // Scaling goes into a new array, so the preset's own samples stay as they are.
                    // A sample of 0.5 at volume 0.4 is written as 0.2.
                    for (int k = 0; k < scaled.Length; k++) scaled[k] = clip.Samples[k] * preset.Volume;
                    Write(new AudioClip(clip.Name, scaled, clip.SampleRate, clip.Channels), Path.Combine(folder, $"{preset.audioKey}-{i + 1}.wav"), output);
                }
            // The loop is written as created, with no volume applied.
            Write(GameMusic.CreateLoop(), Path.Combine(folder, "music-loop.wav"), output);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Files written before the error stay in the folder; other kinds of exception pass
            // through to the caller.
            output.WriteLine($"{folder}: the sounds could not be written ({e.Message}). Fix: pick a writable folder.");
            return 1;
        }
    }

    static void Write(AudioClip clip, string path, TextWriter output)
    {
        WavFile.Write(clip, path);
        output.WriteLine($"{path} ({clip.Length:0.00} s)");
    }
}
