using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Foundation;

/// <summary>Creates the persistent global object before the first scene, so its managers live for the whole run.</summary>
public static class GlobalSceneInitializer
{
    public const string GLOBAL_RESOURCE = "_Global";

    public static void OnBeforeSceneLoadRuntimeMethod()
    {
        var template = Runtime.Current.Library.Load<SceneObject>(GLOBAL_RESOURCE);
        if (template == null)
        {
            Log.Error($"Resource \"{GLOBAL_RESOURCE}\" is missing: the game starts without its global managers (sound, settings, level loading). Register it in the template library before boot.");
            return;
        }
        var global = SceneObjects.Instantiate(template, Vector3.Zero, Vector3.Zero, null, false);
        global.MakePersistent();
    }
}
