namespace MosaicCrew.Engine.Services;

public interface ISocial
{
    /// <summary>Starts the social platform; every callback is optional.</summary>
    void Initialize(Action? onInitialized = null, Action<bool>? onVisibilityChanged = null, Action<string>? onAuthenticationResponse = null);

    bool IsInitialized { get; }
}

/// <summary>Records the start-up call; there is no platform to talk to, so it reports ready at once.</summary>
public sealed class LocalSocial : ISocial
{
    readonly ServiceJournal journal;

    public LocalSocial(ServiceJournal journal) => this.journal = journal;

    public bool IsInitialized { get; private set; }

    public void Initialize(Action? onInitialized = null, Action<bool>? onVisibilityChanged = null, Action<string>? onAuthenticationResponse = null)
    {
        IsInitialized = true;
        journal.Record("Social", "initialize");
        onInitialized?.Invoke();
    }
}
