using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Services;

public enum AttributionEnvironment { Sandbox, Production }

public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

/// <summary>How the install-attribution service is started.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken ?? "";
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public bool AllowSuppressLogLevel { get; }
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; set; }

    /// <summary>Never shows the token.</summary>
    public override string ToString() =>
        $"token {ServiceJournal.Mask(AppToken)}, {Environment}, log {LogLevel}{(AllowSuppressLogLevel ? " (may suppress)" : "")}, background sending {(SendInBackground ? "on" : "off")}";
}

public interface IAttribution
{
    void Start(AttributionConfig config);
    bool IsStarted { get; }

    /// <summary>Session tracking: the application went to the background or came back.</summary>
    void SessionPaused();
    void SessionResumed();
}

/// <summary>Records the attribution calls; sends nothing.</summary>
public sealed class LocalAttribution : IAttribution
{
    readonly ServiceJournal journal;

    public LocalAttribution(ServiceJournal journal) => this.journal = journal;

    public bool IsStarted { get; private set; }
    public AttributionConfig? Config { get; private set; }

    public void Start(AttributionConfig config)
    {
        Config = config;
        IsStarted = true;
        journal.Record("Attribution", "start", config.ToString());
    }

    public void SessionPaused() => journal.Record("Attribution", "session paused");
    public void SessionResumed() => journal.Record("Attribution", "session resumed");
}

/// <summary>
/// The attribution service's own component: it lives on a persistent object of its own and tells the
/// service when the session goes to the background and comes back.
/// </summary>
public sealed class AttributionSession : Behaviour
{
    protected internal override void ApplicationPaused(bool paused)
    {
        var attribution = PlatformServices.Current.Attribution;
        if (!attribution.IsStarted) return;
        if (paused) attribution.SessionPaused(); else attribution.SessionResumed();
    }
}
