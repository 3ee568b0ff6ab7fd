using MosaicCrew.Desktop.Hosting;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Desktop.Demo;

/// <summary>
/// The renderer's own demo, shown while the game's boot is not wired (and with --demo). Nothing of the
/// game depends on it; this folder can be deleted once the game boots itself.
/// </summary>
public sealed class DemoBoot : IGameBoot
{
    public const string SceneName = "Renderer Demo";

    public string? Boot(Runtime runtime, LaunchOptions options)
    {
        runtime.Scenes.Register(SceneName, DemoScene.Build);
        return SceneName;
    }
}
