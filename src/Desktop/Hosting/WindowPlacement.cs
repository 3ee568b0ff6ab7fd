using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// Where the window was when the player last closed it: its windowed size and position and whether it was
/// full screen. Kept in the preferences file of the profile, beside the player's other settings.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y", FullscreenKey = "window.fullscreen";

    /// <summary>The placement saved in <paramref name="store"/>, or null when none (or a broken one) is there.</summary>
    public static WindowPlacement? From(PreferencesStore store)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        var p = new WindowPlacement(store.GetInt(WidthKey), store.GetInt(HeightKey), store.GetInt(XKey, int.MinValue), store.GetInt(YKey, int.MinValue), store.GetInt(FullscreenKey) != 0);
        return p.Width is >= 64 and <= 16384 && p.Height is >= 64 and <= 16384 ? p : null;
    }

    /// <summary>Reads the saved placement of a profile before the game opens its store (the window comes first).</summary>
    public static WindowPlacement? Load(string? profileDirectory)
    {
        var path = Path.Combine(UserFolders.Resolve(profileDirectory).Config, PreferencesStore.FileName);
        if (!File.Exists(path)) return null;
        using var store = PreferencesStore.Open(path);
        return From(store);
    }

    public bool HasPosition => X != int.MinValue && Y != int.MinValue;

    /// <summary>Writes the changed values only, so an unmoved window never makes the file dirty.</summary>
    public void SaveTo(PreferencesStore store)
    {
        if (From(store) == this) return;
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        store.SetInt(XKey, X);
        store.SetInt(YKey, Y);
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// A size that fits a monitor of <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>: the
    /// asked one when it fits, else scaled down keeping its shape (a landscape stays landscape).
    /// </summary>
    public static (int width, int height) FitTo(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        double scale = Math.Min((double)monitorWidth / width, (double)monitorHeight / height);
        return (Math.Max(1, Math.Min(monitorWidth, (int)Math.Floor(width * scale))), Math.Max(1, Math.Min(monitorHeight, (int)Math.Floor(height * scale))));
    }

    /// <summary>A saved position that keeps at least a grip of the window on the monitor (monitors change between runs).</summary>
    public static (int x, int y) KeepOnScreen(int x, int y, int width, int height, int monitorWidth, int monitorHeight)
    {
        const int grip = 64;
        if (monitorWidth <= 0 || monitorHeight <= 0) return (x, y);
        return (Math.Clamp(x, grip - width, monitorWidth - grip), Math.Clamp(y, 0, monitorHeight - grip));
    }
}
