using System.Numerics;
using Raylib_cs;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Smooth edges for the 3D world at the price of one screen-sized pass: the world is drawn into a picture of
/// the frame's size, which is then laid on the screen through the edge filter. Cheaper than multisampling
/// on a software rasteriser; the interface is painted afterwards, straight onto the screen, and stays sharp.
/// </summary>
internal sealed class EdgeSmoother : IDisposable
{
    readonly Shader filter;
    readonly int texelLoc;
    RenderTexture2D target;
    bool hasTarget, drawing;

    public EdgeSmoother()
    {
        filter = ShaderProgram.Load("edge smoothing", ShaderSources.EdgeResolveVertex, ShaderSources.EdgeResolveFragment);
        texelLoc = ShaderProgram.Uniform(filter, "texel");
    }

    /// <summary>Sends what follows into the world's picture, made anew when the frame's size changed.</summary>
    public void Begin(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Ensure(width, height);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        drawing = true;
    }

    /// <summary>Back to the screen: the world's picture goes on through the filter, covering every pixel.</summary>
    public void Resolve()
    {
        if (!drawing) return;
        drawing = false;
        Raylib.EndTextureMode();
        int w = target.Texture.Width, h = target.Texture.Height;
        Raylib.BeginShaderMode(filter);
        // Every pixel is replaced: blending would only make the rasteriser read the screen first.
        Rlgl.DisableColorBlend();
        // The filter reads the picture at the pixel's own position, so the quad only has to cover the screen.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    void Ensure(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
            throw new GraphicsUnavailableException($"A {width} x {height} picture to draw the world into could not be made on this GPU driver; start with --edges off.");
        hasTarget = true;
        // Most reads are of whole pixels; the two further along the edge fall between them: bilinear, never wrapping round.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        var texel = new Vector2(1f / width, 1f / height);
        Raylib.SetShaderValue(filter, texelLoc, texel, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        Raylib.UnloadShader(filter);
    }
}
