using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// The signals that ask a program to end: Ctrl+C (SIGINT), a closed terminal (SIGHUP), Ctrl+\ (SIGQUIT) and
/// a polite kill at logout (SIGTERM). Each is taken as a close of the window, so the game saves first.
/// </summary>
internal sealed class CloseSignals : IDisposable
{
    static readonly PosixSignal[] Asking = { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT };

    readonly List<PosixSignalRegistration> registrations = new();

    public static CloseSignals Listen(StrongBox<bool> closeAsked)
    {
        var listening = new CloseSignals();
        foreach (var signal in Asking)
        {
            try
            {
                listening.registrations.Add(PosixSignalRegistration.Create(signal, c =>
                {
                    c.Cancel = true;
                    Volatile.Write(ref closeAsked.Value, true);
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the window's close button stays.
            }
        }
        return listening;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
