using MosaicCrew.Engine.Storage;
using MosaicCrew.Foundation;

namespace MosaicCrew.Global;

/// <summary>
/// The player's settings, kept in the preferences store; an absent key means the game as it always was
/// (sound and vibration on, no music, full effects, plain colours, full motion, text at 100 %, smooth edges).
/// </summary>
public sealed class SettingsManager : Singleton<SettingsManager>
{
    public const string SAVE_AUDIO = "SAVE_AUDIO";
    public const string SAVE_HAPTICS = "SAVE_HAPTICS";

    public const string SAVE_MUSIC_VOLUME = "SAVE_MUSIC_VOLUME";
    public const string SAVE_EFFECTS_VOLUME = "SAVE_EFFECTS_VOLUME";
    public const string SAVE_COLOUR_MARKS = "SAVE_COLOUR_MARKS";
    public const string SAVE_CALM_MOTION = "SAVE_CALM_MOTION";
    public const string SAVE_TEXT_SIZE = "SAVE_TEXT_SIZE";
    public const string SAVE_SMOOTH_EDGES = "SAVE_SMOOTH_EDGES";

    /// <summary>The text sizes on offer, in per cent.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    // Told after any setting that changes what is drawn (marks, motion, text size). A list rather than an
    // event: elements that come and go (the tap hint) join and leave it without making garbage.
    readonly List<Action> listeners = new();

    public void Listen(Action listener) { if (!listeners.Contains(listener)) listeners.Add(listener); }

    public void Unlisten(Action listener) => listeners.Remove(listener);

    /// <summary>Tells every listener to read the settings again (after the whole store was wiped).</summary>
    public void AnnounceChange() => Changed();

    void Changed()
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
            if (i < listeners.Count) listeners[i]();
    }

    public bool Audio
    {
        get => Preferences.GetInt(SAVE_AUDIO, 1) == 1;
        set => Preferences.SetInt(SAVE_AUDIO, value ? 1 : 0);
    }

    public bool Haptics
    {
        get => Preferences.GetInt(SAVE_HAPTICS, 1) == 1;
        set => Preferences.SetInt(SAVE_HAPTICS, value ? 1 : 0);
    }

    /// <summary>0..1; none until the player asks for it.</summary>
    public float MusicVolume
    {
        get => Volume(SAVE_MUSIC_VOLUME, 0f);
        set => Preferences.SetFloat(SAVE_MUSIC_VOLUME, Clamp(value));
    }

    /// <summary>0..1, scaling every sound effect.</summary>
    public float EffectsVolume
    {
        get => Volume(SAVE_EFFECTS_VOLUME, 1f);
        set => Preferences.SetFloat(SAVE_EFFECTS_VOLUME, Clamp(value));
    }

    static float Volume(string key, float fallback) => Clamp(Preferences.GetFloat(key, fallback));

    // A hand-edited file may hold anything: out-of-range or non-numbers read as the nearest sane value.
    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>A shape per colour on every piece, tile hint and colour panel.</summary>
    public bool ColourMarks
    {
        get => Preferences.GetInt(SAVE_COLOUR_MARKS, 0) == 1;
        set { Preferences.SetInt(SAVE_COLOUR_MARKS, value ? 1 : 0); Changed(); }
    }

    /// <summary>No shakes, jolts, flashes or large bounces; changes fade in and out instead.</summary>
    public bool CalmMotion
    {
        get => Preferences.GetInt(SAVE_CALM_MOTION, 0) == 1;
        set { Preferences.SetInt(SAVE_CALM_MOTION, value ? 1 : 0); Changed(); }
    }

    /// <summary>The world drawn with smoothed edges; off gives back the few per cent of the frame it costs.</summary>
    public bool SmoothEdges
    {
        get => Preferences.GetInt(SAVE_SMOOTH_EDGES, 1) == 1;
        set { Preferences.SetInt(SAVE_SMOOTH_EDGES, value ? 1 : 0); Changed(); }
    }

    /// <summary>
    /// Set by a host whose launch chose the edges for this run (true: smoothed, false: sharp): the drawer
    /// shows that choice and the player's own waits for the next run. Null: the player's setting rules.
    /// </summary>
    public bool? SmoothEdgesThisRun { get; set; }

    /// <summary>Whether the world is drawn with smoothed edges in this run.</summary>
    public bool SmoothEdgesInForce => SmoothEdgesThisRun ?? SmoothEdges;

    /// <summary>100, 125 or 150; anything else in the file reads as the nearest size on offer.</summary>
    public int TextSize
    {
        get => Nearest(Preferences.GetInt(SAVE_TEXT_SIZE, 100));
        set { Preferences.SetInt(SAVE_TEXT_SIZE, Nearest(value)); Changed(); }
    }

    public float TextScale => TextSize / 100f;

    static int Nearest(int percent)
    {
        int best = TextSizes[0];
        foreach (var s in TextSizes) if (Math.Abs(s - percent) < Math.Abs(best - percent)) best = s;
        return best;
    }

    /// <summary>Whether calm motion is on, for code that may run without the settings manager.</summary>
    public static bool Calm => instance?.CalmMotion ?? false;
}
