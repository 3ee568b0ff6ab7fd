using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Level;

/// <summary>
/// The colour mark on a piece's or a tile's top face: which colour id it stands for, and the renderer
/// that draws it, shown while the player has colour marks on.
/// </summary>
public sealed class ColourMark : Component
{
    /// <summary>The renderer of the mark; its mesh is one of <see cref="meshes"/>.</summary>
    public MeshRenderer? renderer;
    /// <summary>The mesh of each mark at this object's size, indexed by shape; made by the authoring code.</summary>
    public Mesh[] meshes = [];
    /// <summary>A tile's mark is drawn in a darker shade of its hint; a piece's in ink or white.</summary>
    public bool onHint;

    [RuntimeState] public int colourId = -1;

    static readonly Dictionary<Color, Material> materials = new();

    public ColourMarkShape Shape => ColourMarks.ShapeFor(colourId);

    public bool Visible => renderer != null && renderer.enabled;

    /// <summary>Binds the mark to a colour of the level; the level's <see cref="ColourMarksSwitch"/> shows it.</summary>
    public void Assign(int id)
    {
        colourId = id;
        if (renderer != null && id >= 0 && (int)Shape < meshes.Length) renderer.mesh = meshes[(int)Shape];
    }

    /// <summary>The colour under the mark changed: pick the ink that reads on it.</summary>
    public void SetBackground(Color background)
    {
        if (renderer == null) return;
        var ink = onHint ? ColourMarks.HintInk(background) : ColourMarks.InkOn(background);
        renderer.sharedMaterial = MaterialFor(ink);
    }

    public void Show(bool on)
    {
        if (renderer != null) renderer.enabled = on && colourId >= 0 && renderer.mesh != null;
    }

    // Marks of one ink share one material, so a board of them draws in a few batches.
    static Material MaterialFor(Color ink)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(ink, out var m))
            {
                m = new Material(ink, "Colour Mark");
                materials[ink] = m;
            }
            return m;
        }
    }
}
