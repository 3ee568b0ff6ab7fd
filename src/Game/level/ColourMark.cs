using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Level;

/// <summary>One flat mesh per mark shape, for one kind of top face; shared by every piece or tile of that kind.</summary>
public sealed class ColourMarkMeshSet
{
    public ColourMarkMeshSet(Mesh[] byShape) => ByShape = byShape;

    public Mesh[] ByShape { get; }

    public Mesh For(ColourMarkShape shape) => ByShape[(int)shape];
}

/// <summary>
/// The colour mark on a piece's or a tile's top face: which colour id it stands for and the renderer that
/// draws it. Added to a board's pieces and tiles the first time the player turns colour marks on, so a
/// board without marks costs nothing for them.
/// </summary>
public sealed class ColourMark : Component
{
    public MeshRenderer? renderer;
    /// <summary>A tile's mark is the hint itself, drawn in the piece colour; a piece's is ink or white over its colour.</summary>
    public bool onHint;
    public int colourId = -1;

    static readonly Dictionary<Color, Material> materials = new();

    public ColourMarkShape Shape => ColourMarks.ShapeFor(colourId);

    public bool Visible => renderer != null && renderer.enabled;

    /// <summary>Gives <paramref name="owner"/> the mark of colour <paramref name="id"/> on the face <paramref name="meshes"/> fit, over <paramref name="background"/>.</summary>
    public static ColourMark Add(SceneObject owner, int id, ColourMarkMeshSet meshes, Color background, bool onHint)
    {
        var mark = owner.AddComponent<ColourMark>();
        mark.colourId = id;
        mark.onHint = onHint;
        mark.renderer = owner.AddComponent<MeshRenderer>();
        mark.renderer.mesh = id >= 0 ? meshes.For(ColourMarks.ShapeFor(id)) : null;
        mark.SetBackground(background);
        if (owner.GetComponent<LevelPuzzle>() is { } piece) piece.colourMark = mark;
        return mark;
    }

    /// <summary>The colour under a piece's mark changed (pick the ink that reads on it), or a hint mark's own colour.</summary>
    public void SetBackground(Color background)
    {
        if (renderer == null) return;
        var ink = onHint ? background.WithAlpha(1f) : ColourMarks.InkOn(background);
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
