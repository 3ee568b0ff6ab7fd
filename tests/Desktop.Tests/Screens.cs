namespace MosaicCrew.Desktop.Tests;

/// <summary>Screenshots of a running host, taken the way a player takes them: F2.</summary>
public static class Screens
{
    /// <summary>Presses F2 and waits for the new file in the profile's screenshots folder.</summary>
    public static Picture Capture(string profile, HostProcess host, string window)
    {
        var dir = Path.Combine(profile, "screenshots");
        int known = Directory.Exists(dir) ? Directory.GetFiles(dir).Length : 0;
        var end = DateTime.UtcNow.AddSeconds(20);
        int tries = 0;
        while (DateTime.UtcNow < end)
        {
            if (tries++ % 10 == 0) XInput.Key(XServer.Display, window, "F2");
            Thread.Sleep(100);
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal).ToArray();
            if (files.Length > known)
            {
                Thread.Sleep(200); // let the writer finish
                return new Picture(files[^1]);
            }
        }
        throw new TimeoutException($"No screenshot appeared in {dir}.\n{host.Output}\n{host.Errors}");
    }
}
