using MosaicCrew.Engine.Core;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// How the host starts a game in a fresh runtime: register scenes and start-up hooks, then name the first
/// scene to load (null when the boot loads it itself).
/// </summary>
public interface IGameBoot
{
    string? Boot(Runtime runtime, LaunchOptions options);
}

/// <summary>The game's entry point as the host knows it.</summary>
public static class GameBoot
{
    /// <summary>The game's boot; until it is wired the host shows its demo scene.</summary>
    public static IGameBoot? Game { get; set; }

    public static IGameBoot Choose(LaunchOptions options) =>
        options.Demo || Game == null ? new Demo.DemoBoot() : Game;
}
