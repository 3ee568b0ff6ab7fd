/*
 * Starts the real host again and again on one temporary profile and checks the record file each
 * start leaves there. The first start supplies genuine bytes, from which the damaged variants are
 * cut or mixed. Each variant then replaces the record before another start, which must still exit
 * with 0, report its first frame and leave different bytes behind.
 */
namespace MosaicCrew.Desktop.Tests;

/// <summary>The record of a start's first-use compiles, kept in the profile for the next start: written, and harmless when it is damaged.</summary>
public sealed class StartupCompilesTests : IDisposable
{
    readonly string profile = Directory.CreateTempSubdirectory("mosaic-crew-compiles-").FullName;
    string Record => Path.Combine(profile, "startup-window.jit");

    public void Dispose()
    {
        // An IOException here is swallowed so that a failed clean-up does not fail the test; other
        // exceptions still surface.
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }

    int Start()
    {
        using var host = HostProcess.Start(XServer.Display, "--level", "Heart", "--frames", "3", "--profile", profile);
        int code = host.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, host.Output + host.Errors);
        Assert.Contains("First frame after", host.Output);
        return code;
    }

    [WindowFact]
    public void A_start_leaves_a_record_and_a_damaged_one_is_written_anew()
    {
        Start();
        var written = File.ReadAllBytes(Record);
        Assert.True(written.Length > 1000, $"the record holds {written.Length} bytes");

        // The slices rely on the length check above: more than 1000 bytes leaves at least 333 for
        // the cut and a full 64 for the header.
        var damaged = new (string what, byte[] bytes)[]
        {
            ("empty", []),
            ("cut short", written[..(written.Length / 3)]),
            ("noise", Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 + 7)).ToArray()),
            ("a header with a body of noise", [.. written[..64], .. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 1))]),
        };
        foreach (var (what, bytes) in damaged)
        {
            File.WriteAllBytes(Record, bytes);
            Start();
            var again = File.ReadAllBytes(Record);
            // Length alone would pass untouched noise, which is 4096 bytes long, so the bytes must
            // differ too.
            Assert.True(again.Length > 1000 && !again.AsSpan().SequenceEqual(bytes), $"after a record {what}, the start did not write a new one");
        }
    }
}
