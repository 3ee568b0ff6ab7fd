/*
 * Runs the sounds command twice in process: once into a temporary folder, checking the files it
 * writes, and once with a path it cannot use, checking the exit code and message.
 */
using MosaicCrew.Global;
using MosaicCrew.Tools;

namespace MosaicCrew.Tools.Tests;

public sealed class SoundsCommandTests
{
    [Fact]
    public void Every_sound_and_the_music_loop_are_written_as_wav_files_and_a_bad_folder_is_one_line()
    {
        var dir = Directory.CreateTempSubdirectory("mosaic-crew-sounds-").FullName;
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, SoundsCommand.Run(dir, output));
            int effects = GameSounds.CreatePresets().Sum(p => p.clips.Length);
            var files = Directory.GetFiles(dir, "*.wav");
            // One file per clip over all presets, plus one for the music loop.
            Assert.Equal(effects + 1, files.Length);
            // 16-bit mono at 44.1 kHz: the loop's data is two bytes a sample plus the 44-byte header.
            long loop = new FileInfo(Path.Combine(dir, "music-loop.wav")).Length;
            Assert.Equal(44 + 2L * (long)(GameMusic.LoopSeconds * GameMusic.SampleRate), loop);

            // The parent of this path is the wav file just written, so no folder can be created
            // there.
            var blocked = Path.Combine(dir, "music-loop.wav", "inside");
            var error = new StringWriter();
            Assert.Equal(1, SoundsCommand.Run(blocked, error));
            Assert.Single(error.ToString().Trim().Split('\n'));
            Assert.Contains("Fix:", error.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
