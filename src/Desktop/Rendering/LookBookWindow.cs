/*
 * Opens a hidden-cost-free path from a runtime to a picture: Open checks the display, creates the
 * window and only then builds the renderer, Draw renders one frame and can save it, and Dispose
 * tears both down. Open reports an expected failure by returning null with a reason.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Tools.LookBook;
using Raylib_cs;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>The look book's window: the game's own renderer in a window of the picture's size.</summary>
internal sealed class LookBookWindow : IPictureWindow
{
    readonly FrameRenderer renderer;
    readonly int width, height;

    LookBookWindow(int width, int height, string contentDir)
    {
        this.width = width;
        this.height = height;
        renderer = new FrameRenderer(contentDir);
    }

    public static IPictureWindow? Open(int width, int height, string contentDir, out string? failure)
    {
        failure = null;
        if (!Hosting.Display.Available(out var reason)) { failure = reason; return null; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The same frame buffer as the game's window (no multisampling), so the pictures show what players see.
        Raylib.InitWindow(width, height, "Mosaic Crew look book");
        if (!Raylib.IsWindowReady())
        {
            failure = "The window could not be opened (no usable display or OpenGL 3.3 driver). " + Hosting.Display.Advice;
            return null;
        }
        // A saved picture must have exactly the requested size, so a window the screen has shrunk
        // is refused. The actual size is read before closing because the message needs it.
        if (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            Raylib.CloseWindow();
            failure = $"The screen gave a {w}x{h} window instead of {width}x{height}; use a display at least that large (for example xvfb-run -s \"-screen 0 1280x2000x24\").";
            return null;
        }
        // Zero lifts the frame rate cap, so EndDrawing does not wait between pictures.
        Raylib.SetTargetFPS(0);
        return new LookBookWindow(width, height, contentDir);
    }

    public void Draw(Runtime runtime, string? savePath = null)
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime, width, height);
        // Saved before EndDrawing swaps the buffers, while the finished frame is still the one
        // being drawn into.
        if (savePath != null) Hosting.Screenshot.Write(savePath, width, height);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // The renderer's GPU resources need the GL context, which CloseWindow destroys, so they go
        // first.
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
