using Raylib_cs;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>Reads the frame being drawn (before it is presented) and writes it as a PNG at exactly the given path.</summary>
internal static unsafe class Screenshot
{
    public static void Write(string path, int width, int height)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, full))
                throw new IOException("the PNG could not be written there.");
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }
}
