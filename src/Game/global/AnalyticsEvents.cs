using MosaicCrew.Engine.Services;

namespace MosaicCrew.Global;

/// <summary>The game's analytics events with their parameters, in one place so every report reads alike.</summary>
public static class AnalyticsEvents
{
    public const string GAME_START = "game_start";
    public const string LEVEL_START = "level_start";
    public const string LEVEL_COMPLETE = "level_complete";
    public const string LEVEL_FAIL = "level_fail";
    public const string MISSION = "Level";

    public static void GameStart() => Report(GAME_START);

    public static void LevelStart(int level) =>
        Report(LEVEL_START, new("level", level), new("mission_type", MISSION), new("mission_name", MISSION));

    /// <summary><paramref name="attempt"/> is the number of failures so far.</summary>
    public static void LevelComplete(int level, int attempt) =>
        Report(LEVEL_COMPLETE, new("level", level), new("attempt", attempt), new("mission_type", MISSION), new("mission_name", MISSION));

    public static void LevelFail(int level) =>
        Report(LEVEL_FAIL, new("level", level), new("mission_type", MISSION), new("mission_name", MISSION));

    static void Report(string name, params KeyValuePair<string, object?>[] parameters) =>
        PlatformServices.Current.Analytics.Report(name, parameters);
}
