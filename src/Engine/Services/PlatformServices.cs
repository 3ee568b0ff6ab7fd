using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Engine.Services;

/// <summary>
/// The outside services of one runtime, with local stand-ins: nothing leaves the machine. A runtime that
/// was given none keeps everything in memory; the desktop host gives it a set that writes analytics and
/// keeps the device id in the player's data folder.
/// </summary>
public sealed class PlatformServices
{
    static readonly PerRuntime<PlatformServices> perRuntime = new(() => InMemory());

    public PlatformServices(ServiceJournal journal, IAnalytics analytics, IAdvertising advertising, IAttribution attribution,
        ISocial social, IHaptics haptics, string deviceId)
    {
        Journal = journal;
        Analytics = analytics;
        Advertising = advertising;
        Attribution = attribution;
        Social = social;
        Haptics = haptics;
        DeviceId = deviceId;
    }

    public static PlatformServices Current => perRuntime.Get();

    public static void Use(Runtime runtime, PlatformServices services) => perRuntime.Set(runtime, services);

    public ServiceJournal Journal { get; }
    public IAnalytics Analytics { get; }
    public IAdvertising Advertising { get; }
    public IAttribution Attribution { get; }
    public ISocial Social { get; }
    public IHaptics Haptics { get; }

    /// <summary>This installation's identifier, as a phone would report its device id.</summary>
    public string DeviceId { get; }

    public static PlatformServices InMemory()
    {
        var journal = new ServiceJournal();
        return new PlatformServices(journal, new LocalAnalytics(null, journal), new LocalAdvertising(journal),
            new LocalAttribution(journal), new LocalSocial(journal), new LocalHaptics(journal), Guid.NewGuid().ToString("N"));
    }

    /// <summary>Analytics lines and the device id go to <paramref name="folders"/>' data folder.</summary>
    public static PlatformServices Local(UserFolders folders)
    {
        var journal = new ServiceJournal();
        return new PlatformServices(journal, new LocalAnalytics(folders.Data, journal), new LocalAdvertising(journal),
            new LocalAttribution(journal), new LocalSocial(journal), new LocalHaptics(journal), LoadDeviceId(folders.Data));
    }

    const string DeviceIdFile = "device-id";

    static string LoadDeviceId(string folder)
    {
        var path = Path.Combine(folder, DeviceIdFile);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out _)) return text;
            }
            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id file \"{path}\" cannot be used ({e.Message}); this run uses a fresh id.");
            return Guid.NewGuid().ToString("N");
        }
    }
}
