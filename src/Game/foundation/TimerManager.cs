using System.Globalization;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Foundation;

/// <summary>
/// A tester's stopwatch for a level: start, end (logs the time spent) and reset. The start moment lives in
/// the preferences store, so it survives closing the game between start and end.
/// </summary>
public static class TimerManager
{
    public const string TIMER_SAVE = "LEVEL_TIME";

    /// <summary>When false every timer command does nothing.</summary>
    public static bool calculateTime = true;

    // Round-trip text of the local date and time, read back exactly on the same device.
    const string StampFormat = "o";

    public static void TimeStart()
    {
        if (!calculateTime || Preferences.HasKey(TIMER_SAVE)) return;
        Preferences.SetString(TIMER_SAVE, DateTime.Now.ToString(StampFormat, CultureInfo.InvariantCulture));
        Log.Info("Timer Start");
    }

    public static void TimeEnd()
    {
        if (!calculateTime || !Preferences.HasKey(TIMER_SAVE)) return;
        var text = Preferences.GetString(TIMER_SAVE);
        if (DateTime.TryParseExact(text, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var start))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Timer End - {0}", DateTime.Now - start));
        else
            Log.Warning($"The stored level start time \"{text}\" could not be read; the timer was reset. Start it again.");
        TimeReset();
    }

    public static void TimeReset()
    {
        if (!calculateTime) return;
        Preferences.DeleteKey(TIMER_SAVE);
    }

    /// <summary>The designer's entry point ("start", "end" or "reset") for a command line; saves the store
    /// and returns an exit code.</summary>
    public static int RunCommand(string? command, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        switch (command?.Trim().ToLowerInvariant())
        {
            case "start":
                bool running = Preferences.HasKey(TIMER_SAVE);
                TimeStart();
                output.WriteLine(running ? "The level timer is already running." : "Timer Start");
                break;
            case "end":
                if (!Preferences.HasKey(TIMER_SAVE)) { output.WriteLine("The level timer is not running; start it first."); break; }
                using (var capture = new LogCapture())
                {
                    TimeEnd();
                    foreach (var line in capture.Messages) output.WriteLine(line);
                }
                break;
            case "reset":
                TimeReset();
                output.WriteLine("The level timer was reset.");
                break;
            default:
                output.WriteLine($"Unknown timer command \"{command}\": use start, end or reset.");
                return 2;
        }
        Preferences.Save();
        return 0;
    }
}
