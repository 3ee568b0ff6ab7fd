/*
 * Defines the advertising calls the game can make and a local version that keeps the settings in
 * memory and writes each call to the journal.
 */
namespace MosaicCrew.Engine.Services;

public interface IAdvertising
{
    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);
    void SetVerboseLogging(bool enabled);

    /// <summary>Starts the mediation with the given ad units (none: the defaults of the account).</summary>
    void Initialize(params string[] adUnitIds);

    bool IsInitialized { get; }
}

/// <summary>Records the advertising calls and shows no ads. The key is kept, never logged.</summary>
public sealed class LocalAdvertising : IAdvertising
{
    readonly ServiceJournal journal;
    /// <summary>
    /// Readable from outside only as a presence flag and a length; the journal gets the result of
    /// Mask.
    /// </summary>
    string sdkKey = "";

    public LocalAdvertising(ServiceJournal journal) => this.journal = journal;

    public bool IsInitialized { get; private set; }
    public bool HasSdkKey => sdkKey.Length > 0;
    public int SdkKeyLength => sdkKey.Length;
    public string UserId { get; private set; } = "";
    public bool VerboseLogging { get; private set; }

    public void SetSdkKey(string key)
    {
        // Null is stored as empty text, so HasSdkKey and SdkKeyLength need no null check.
        sdkKey = key ?? "";
        journal.Record("Advertising", "set SDK key", ServiceJournal.Mask(sdkKey));
    }

    public void SetUserId(string userId)
    {
        UserId = userId ?? "";
        // The journal notes only whether an id was given, not the id itself.
        journal.Record("Advertising", "set user id", UserId.Length == 0 ? "none" : "device id");
    }

    public void SetVerboseLogging(bool enabled)
    {
        VerboseLogging = enabled;
        journal.Record("Advertising", "verbose logging", enabled ? "on" : "off");
    }

    public void Initialize(params string[] adUnitIds)
    {
        IsInitialized = true;
        // Only the number of ad units is recorded; calling with none gives 0.
        journal.Record("Advertising", "initialize", $"{adUnitIds.Length} ad units, local stand-in: no ads are shown");
    }
}
