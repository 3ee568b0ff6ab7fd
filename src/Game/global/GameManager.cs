using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Services;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;

namespace MosaicCrew.Global;

/// <summary>
/// Sets the frame rate, starts the outside services once per run and holds the economy settings that
/// the rest of the game reads.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string ATTRIBUTION_OBJECT_NAME = "Attribution";

    public GameSettings gameSettings = new();

    // Build-time settings, never literals here and never logged in the clear.
    static string AD_SDK_KEY => BuildSettings.Get(nameof(AD_SDK_KEY));
    static string ATTRIBUTION_APP_TOKEN => BuildSettings.Get(nameof(ATTRIBUTION_APP_TOKEN));

    // The services start once per run, even if a second manager is ever made.
    static Runtime? startedIn;

    protected override void Created()
    {
        base.Created();
        GameTime.targetFrameRate = 60;
        if (ReferenceEquals(startedIn, Runtime.Current)) return;
        startedIn = Runtime.Current;
        InitializeSocialSdk();
        InitializeAdSdk();
        InitializeAttributionSdk();
        AnalyticsEvents.GameStart();
    }

    static void InitializeSocialSdk() => PlatformServices.Current.Social.Initialize();

    static void InitializeAdSdk()
    {
        var services = PlatformServices.Current;
        var ads = services.Advertising;
        ads.SetSdkKey(AD_SDK_KEY);
        ads.SetUserId(services.DeviceId);
        ads.SetVerboseLogging(true);
        ads.Initialize();
    }

    static void InitializeAttributionSdk()
    {
        var config = new AttributionConfig(ATTRIBUTION_APP_TOKEN, AttributionEnvironment.Production, true)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = true,
        };
        PlatformServices.Current.Attribution.Start(config);
        var anchor = SceneObject.Create(ATTRIBUTION_OBJECT_NAME);
        anchor.AddComponent<AttributionSession>();
        anchor.MakePersistent();
    }
}
