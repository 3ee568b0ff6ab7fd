using MosaicCrew.Engine.Core;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>
/// The "_Global" template: the managers that live for the whole run. The level progression loads the
/// saved level when the copy is made, so it comes last, after the services it reports to.
/// </summary>
public static class GlobalTemplate
{
    public static SceneObject Build(GameSettings settings, LevelPreset[] levels, AudioPreset[]? sounds = null)
    {
        var global = SceneObject.CreateTemplate(GlobalSceneInitializer.GLOBAL_RESOURCE);
        GlobalServices.AddTo(global, settings, sounds);
        global.AddComponent<ScenesManager>().presets = levels;
        return global;
    }

    /// <summary>Makes the template the "_Global" resource and has it copied before the first scene.</summary>
    public static void Install(Runtime runtime, SceneObject template)
    {
        runtime.Library.Register(GlobalSceneInitializer.GLOBAL_RESOURCE, template);
        runtime.BeforeFirstScene(GlobalSceneInitializer.OnBeforeSceneLoadRuntimeMethod);
    }
}
