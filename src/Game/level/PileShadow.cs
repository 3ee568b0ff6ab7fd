using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Level;

/// <summary>
/// One soft oval shadow under a colour's pile, fitted a few times a second to the pieces still lying in it,
/// so it shrinks as the crew carries the pile away and is gone with the last piece. (A shadow per piece costs
/// far more to draw for the same look.)
/// </summary>
public sealed class PileShadow : Behaviour
{
    public LevelPuzzleParent? group;
    public BlobShadow? shadow;
    /// <summary>The shadow's opacity under a whole pile, and the ground one lying piece covers.</summary>
    public float fullOpacity = 1f;
    public float pieceArea = 0.74f;

    /// <summary>Seconds between refits, and how far the oval reaches past the pile's outer pieces.</summary>
    public const float REFIT_TIME = 0.25f;
    public const float MARGIN = 0.9f;

    [RuntimeState] float untilRefit;

    /// <summary>Refits are spread over this many turns of <see cref="REFIT_TIME"/>, by colour.</summary>
    const int REFIT_TURNS = 8;

    protected override void Started()
    {
        Refit();
        // The piles take turns: on a large board each holds thousands of pieces, and all of them refitted
        // in one frame made every fifteenth frame several milliseconds longer.
        int turn = group == null ? 0 : group.presetID % REFIT_TURNS;
        untilRefit = REFIT_TIME * (1f + turn / (float)REFIT_TURNS);
    }

    protected override void Frame()
    {
        untilRefit -= GameTime.deltaTime;
        if (untilRefit > 0f) return;
        untilRefit = REFIT_TIME;
        Refit();
    }

    public void Refit()
    {
        if (group == null || shadow == null) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var pieces = group.currentPuzzles;
        var home = group.Transform;
        int lying = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            // Lying in the pile: still a child of its group (carried pieces ride a backpack, placed ones a tile).
            if (!piece.IsAlive || piece.Transform.Parent != home) continue;
            lying++;
            var p = piece.Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        if (min.X > max.X)
        {
            shadow.enabled = false;
            return;
        }
        var centre = (min + max) * 0.5f;
        shadow.enabled = true;
        shadow.Transform.Position = new Vector3(centre.X, 0f, centre.Y);
        // The oval reaches past the pile so its soft rim shows on the ground round the outer pieces.
        shadow.extents = (max - min) * 0.5f * 1.2f + new Vector2(MARGIN);
        // A thinned-out pile darkens only as much ground as its pieces cover: a few strays far apart would
        // otherwise lie at the ends of a dark oval of bare ground.
        float oval = MathF.PI * shadow.extents.X * shadow.extents.Y;
        float covered = Math.Clamp(2f * lying * pieceArea / oval, 0.2f, 1f);
        shadow.opacity = fullOpacity * covered;
    }
}
