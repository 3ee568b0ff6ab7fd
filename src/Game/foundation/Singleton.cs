using MosaicCrew.Engine.Core;

namespace MosaicCrew.Foundation;

/// <summary>
/// Base of every manager: one static access point per manager type. The newest created instance wins;
/// before any is created the loaded scenes are searched (templates never count).
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    static T? _instance;
    static readonly List<T> scratch = new();
    static Runtime? missRuntime;
    static long missVersion = -1;

    public static T? instance
    {
        get
        {
            if (_instance != null && IsLive(_instance)) return _instance;
            _instance = null;
            if (!Runtime.HasCurrent) return null;
            var runtime = Runtime.Current;
            // Absent managers are asked for every frame; search again only once something new exists.
            if (missRuntime == runtime && missVersion == runtime.ComponentsVersion) return null;
            scratch.Clear();
            runtime.FindAll(scratch);
            foreach (var candidate in scratch)
            {
                var scene = candidate.Owner.Scene;
                if (scene != null && scene.IsLoaded && !string.IsNullOrEmpty(scene.Name) && scene.Runtime == runtime)
                {
                    _instance = candidate;
                    break;
                }
            }
            scratch.Clear();
            if (_instance == null) { missRuntime = runtime; missVersion = runtime.ComponentsVersion; }
            return _instance;
        }
    }

    static bool IsLive(T c) =>
        c.IsAlive && c.Owner.IsAlive && c.Owner.Scene is { IsLoaded: true } scene && scene.Runtime == Runtime.Current;

    protected override void Created()
    {
        _instance = (T)this;
    }
}
