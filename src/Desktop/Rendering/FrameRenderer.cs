using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>Everything drawn in one frame: the scenes, then the interface on top. Owns the GPU resources.</summary>
internal sealed class FrameRenderer : IDisposable
{
    readonly UiDrawList uiList = new();

    readonly bool smoothingAllowed;
    EdgeSmoother? edges;

    /// <param name="smoothEdges">False where the window multisamples or the launch asked for sharp edges: the filter then never runs.</param>
    /// <param name="measureTexts">False while another thread may still lay texts out: measuring makes font atlases, a GL call; <see cref="MeasureTexts"/> then switches it on.</param>
    public FrameRenderer(string contentDir, bool smoothEdges = true, bool measureTexts = true)
    {
        smoothingAllowed = smoothEdges;
        Textures = new TextureCache(contentDir);
        Fonts = new FontAtlases(contentDir);
        Scene = new SceneRenderer(Textures, Fonts);
        Ui = new UiPainter(Textures, Fonts);
        if (measureTexts) MeasureTexts();
    }

    /// <summary>Texts are laid out with this renderer's fonts from now on (on the GL thread only).</summary>
    public void MeasureTexts() => TextMetrics.Measurer = Fonts;

    public TextureCache Textures { get; }
    public FontAtlases Fonts { get; }
    public SceneRenderer Scene { get; }
    public UiPainter Ui { get; }

    /// <summary>Draws into the frame buffer between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        // The player's setting may change from one frame to the next; the filter is compiled on first use.
        if (smoothingAllowed && (MosaicCrew.Global.SettingsManager.instance?.SmoothEdgesInForce ?? true)) Scene.Edges = edges ??= new EdgeSmoother();
        else Scene.Edges = null;
        // The interface's kept picture is brought up to date first, while the screen has nothing waiting on it.
        UiWorld.Of(runtime).BuildDrawList(uiList);
        Ui.Prepare(uiList, height);
        Scene.Draw(runtime, width, height);
        Ui.Lay();
    }

    public void Dispose()
    {
        Ui.Dispose();
        edges?.Dispose();
        Scene.Dispose();
        Fonts.Dispose();
        Textures.Dispose();
    }
}
