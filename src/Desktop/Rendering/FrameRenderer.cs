using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>Everything drawn in one frame: the scenes, then the interface on top. Owns the GPU resources.</summary>
internal sealed class FrameRenderer : IDisposable
{
    readonly UiDrawList uiList = new();

    public FrameRenderer(string contentDir)
    {
        Textures = new TextureCache(contentDir);
        Fonts = new FontAtlases(contentDir);
        Scene = new SceneRenderer(Textures, Fonts);
        Ui = new UiPainter(Textures, Fonts);
        TextMetrics.Measurer = Fonts;
    }

    public TextureCache Textures { get; }
    public FontAtlases Fonts { get; }
    public SceneRenderer Scene { get; }
    public UiPainter Ui { get; }

    /// <summary>Draws into the frame buffer between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        Scene.Draw(runtime, width, height);
        UiWorld.Of(runtime).BuildDrawList(uiList);
        Ui.Paint(uiList, height);
    }

    public void Dispose()
    {
        Ui.Dispose();
        Scene.Dispose();
        Fonts.Dispose();
        Textures.Dispose();
    }
}
