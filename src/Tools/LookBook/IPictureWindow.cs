using MosaicCrew.Engine.Core;

namespace MosaicCrew.Tools.LookBook;

/// <summary>
/// A window the look book draws the game into. The host that owns the graphics library implements it and
/// hands it over through <see cref="PictureWindows.Open"/>, so the tools never touch the library.
/// </summary>
public interface IPictureWindow : IDisposable
{
    /// <summary>Draws one frame of the runtime's scenes and interface into the window; with a path, also writes it there as a PNG.</summary>
    void Draw(Runtime runtime, string? savePath = null);
}

/// <summary>Where the look book gets its window from; the desktop host sets this at start-up.</summary>
public static class PictureWindows
{
    /// <summary>Opens a window of the given size on the content folder, or says in one line why it cannot.</summary>
    public delegate IPictureWindow? Opener(int width, int height, string contentDir, out string? failure);

    public static Opener? Open { get; set; }
}
