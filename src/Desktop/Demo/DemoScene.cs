/*
 * Builds a small scene entirely in code: camera, sun, ground, picture board, piles, circling
 * workers, effects and a canvas. Build creates one DemoPainter and hands it first to BuildBoard,
 * which gives it the fill material that the picture's tiles share, then to BuildInterface, which
 * wires the button's click to Toggle. Recolouring that single material therefore repaints those
 * tiles without visiting them. DemoWalker and DemoFloat move their objects each frame from the
 * game clock alone, so they keep no running position.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Desktop.Demo;

/// <summary>A small board with workers, piles, a trail, sparks, a floating text and a button that repaints the picture.</summary>
public static class DemoScene
{
    /// <summary>
    /// Must match the 12 rows and 12 columns of the picture; a larger value would index past them
    /// in BuildBoard.
    /// </summary>
    public const int BoardSize = 12;
    public const string PaintButtonName = "Paint Button";

    // '#' outline, 'o' fill, '.' empty (grey tiles still to be built).
    static readonly string[] Picture =
    {
        "............",
        "..##....##..",
        ".#oo#..#oo#.",
        "#oooo##oooo#",
        "#oooooooooo#",
        "#oooooooooo#",
        ".#oooooooo#.",
        "..#oooooo#..",
        "...#oooo#...",
        "....#oo#....",
        ".....##.....",
        "............",
    };

    public static readonly Color Outline = Color.FromBytes(0x5A, 0x1E, 0x32);
    /// <summary>
    /// The starting fill. Pile pieces and carried pieces use this colour too, but through materials
    /// of their own, so the button leaves them alone.
    /// </summary>
    public static readonly Color WarmFill = Color.FromBytes(0xE8, 0x48, 0x55);
    public static readonly Color CoolFill = Color.FromBytes(0x3C, 0x8D, 0xE0);
    public static readonly Color EmptyTile = Color.FromBytes(0xD9, 0xD4, 0xCC);
    public static readonly Color Ground = Color.FromBytes(0x8B, 0xC3, 0x6B);

    public static void Build(Scene scene)
    {
        var camPivot = SceneObject.Create("Camera Pivot");
        var camObj = SceneObject.Create("Main Camera", camPivot.Transform);
        camObj.Transform.LocalPosition = new Vector3(0, 19f, -15.5f);
        // Aimed only after the position is set, since the direction depends on where the camera
        // stands.
        camObj.Transform.LookAt(new Vector3(0, 0, 0.8f));
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = Color.FromBytes(0x9F, 0xD3, 0xEE);

        var sun = SceneObject.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        var ground = ShapeParts.Create("Ground", PrimitiveType.Plane, new Material(Ground, "Ground"));
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        // The tiles' tops lie at height 0 (centre -0.1, half height 0.1). The ground sits 0.01
        // lower, so it neither covers them nor flickers against them.
        ground.Transform.Position = new Vector3(0, -0.01f, 0);

        var board = SceneObject.Create("Board");
        var painter = board.AddComponent<DemoPainter>();
        BuildBoard(board.Transform, painter);
        BuildPiles();
        BuildWorkers();
        BuildEffects();
        BuildInterface(painter);
    }

    /// <summary>
    /// Fill tiles with x + y above 15 are switched to the empty material, so Toggle does not colour
    /// them. In row y = 7, the tile at x = 8 (sum 15) keeps the fill, and the one at x = 9 (sum 16)
    /// waits empty.
    /// </summary>
    static void BuildBoard(Transform board, DemoPainter painter)
    {
        var outline = new Material(Outline, "Outline");
        var empty = new Material(EmptyTile, "Empty Tile");
        var fill = new Material(WarmFill, "Fill");
        painter.fill = fill;
        // Centres the board on its parent: with 12 tiles, half is 5.5 and tile centres run from
        // -5.5 to 5.5.
        float half = (BoardSize - 1) * 0.5f;
        for (int y = 0; y < BoardSize; y++)
        for (int x = 0; x < BoardSize; x++)
        {
            // Picture row 0 is the top, furthest from the camera: +z goes away.
            char c = Picture[BoardSize - 1 - y][x];
            var m = c switch { '#' => outline, 'o' => fill, _ => empty };
            // Tiles are one unit apart but 0.94 wide, which leaves a 0.06 joint between
            // neighbours.
            var tile = ShapeParts.Add(board, $"Tile {x},{y}", PrimitiveType.Cube, m,
                new Vector3(x - half, -0.1f, y - half), new Vector3(0.94f, 0.2f, 0.94f));
            // Part of the picture is still to be built: those tiles wait empty.
            if (c == 'o' && x + y > 15) tile.sharedMaterial = empty;
        }
    }

    static void BuildPiles()
    {
        var warm = new Material(WarmFill, "Warm Piece");
        var dark = new Material(Outline, "Dark Piece");
        for (int i = 0; i < 24; i++)
        {
            // Splits the index into 4 columns, 3 rows and 2 layers, 24 places in all. Piece 17
            // gets column 1, row 1, layer 1, so it stands at (-7.65, 0.40, -1.95).
            int col = i % 4, row = i / 4 % 3, layer = i / 12;
            var piece = ShapeParts.Create("Piece", PrimitiveType.Cube, i % 3 == 0 ? dark : warm);
            piece.Transform.Position = new Vector3(-8.2f + col * 0.55f, 0.13f + layer * 0.27f, -2.5f + row * 0.55f);
            piece.Transform.LocalScale = new Vector3(0.5f, 0.25f, 0.5f);
            piece.Owner.AddComponent<BlobShadow>().radius = 0.35f;
        }
    }

    static void BuildWorkers()
    {
        var skins = new[] { Color.FromBytes(0xFF, 0xC8, 0x3D), Color.FromBytes(0x6C, 0x5C, 0xE7), Color.FromBytes(0xFF, 0x8A, 0x3D) };
        var face = new Material(Color.FromBytes(0xFF, 0xE3, 0xC4), "Face");
        for (int i = 0; i < 6; i++)
        {
            var worker = SceneObject.Create($"Worker {i}");
            var body = new Material(skins[i % skins.Length], "Body");
            ShapeParts.Add(worker.Transform, "Body", PrimitiveType.Capsule, body, new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.9f, 1.1f));
            ShapeParts.Add(worker.Transform, "Head", PrimitiveType.Sphere, face, new Vector3(0, 1.05f, 0), new Vector3(0.42f));
            ShapeParts.Add(worker.Transform, "Carry", PrimitiveType.Cube, new Material(WarmFill), new Vector3(0, 0.75f, -0.28f), new Vector3(0.4f, 0.2f, 0.4f));
            var shadow = worker.AddComponent<BlobShadow>();
            shadow.radius = 0.6f;
            var walker = worker.AddComponent<DemoWalker>();
            walker.radius = 4.5f + (i % 3) * 1.1f;
            // Starts the six workers 60 degrees apart. Their speeds differ, so the spacing drifts:
            // workers 0 and 3 share a circle of radius 4.5, and 3 gains 0.12 radians a second,
            // closing the half turn between them after about 26 seconds.
            walker.phase = i * MathF.Tau / 6f;
            walker.speed = 0.25f + 0.04f * i;
            if (i == 0)
            {
                // A child of the worker, so it is carried along and needs no movement code of its
                // own.
                var trail = SceneObject.Create("Trail", worker.Transform).AddComponent<Trail>();
                trail.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
                trail.startColor = skins[0].WithAlpha(0.8f);
                trail.endColor = skins[0].WithAlpha(0f);
                trail.time = 0.8f;
                trail.startWidth = 0.35f;
            }
        }
    }

    static void BuildEffects()
    {
        var sparks = SceneObject.Create("Sparks");
        sparks.Transform.Position = new Vector3(2.5f, 0.3f, 2.5f);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.loop = true;
        fx.duration = 1.2f;
        // One burst per 1.2 second loop. The longest lifetime is 1.1 seconds, so a burst has died
        // out before the next begins, well within the cap of 96.
        fx.bursts = new[] { new ParticleBurst(0f, 24) };
        fx.shape = ParticleShape.Hemisphere;
        fx.startSpeedMin = 2f; fx.startSpeedMax = 4f;
        fx.startSizeMin = 0.35f; fx.startSizeMax = 0.6f;
        fx.startLifetimeMin = 0.6f; fx.startLifetimeMax = 1.1f;
        fx.startColor = Color.FromBytes(0xFF, 0xE0, 0x66);
        fx.endColor = Color.FromBytes(0xFF, 0x80, 0x40, 0);
        fx.maxParticles = 96;
        fx.Play();

        var money = SceneObject.Create("Floating Money");
        money.Transform.Position = new Vector3(-2.5f, 1.6f, -1f);
        var text = money.AddComponent<WorldText>();
        text.text = "+$5";
        text.size = 0.8f;
        text.color = Color.FromBytes(0xFF, 0xF3, 0x8A);
        // DemoFloat needs the WorldText on this same object and takes the position set above as
        // its starting point.
        money.AddComponent<DemoFloat>();
    }

    static void BuildInterface(DemoPainter painter)
    {
        var canvasObj = SceneObject.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>().Stretch();

        // Offsets are measured from the anchor with y upwards, so -40 at the top edge and +80 at
        // the bottom edge both move inwards.
        var top = Panel(canvasObj.Transform, "Top Bar", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(980, 170), Color.FromBytes(0xFF, 0xFF, 0xFF, 0xE6), 48);
        Label(top.Transform, "Level", "LEVEL 1", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(400, 120), 64, Color.FromBytes(0x3A, 0x3A, 0x50), UiAlignment.MiddleLeft);
        var money = Panel(top.Transform, "Money", new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(360, 120), Color.FromBytes(0x2E, 0xB8, 0x72), 60);
        Label(money.Transform, "Amount", "$120", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 110), 66, Color.white, UiAlignment.MiddleCenter);

        // A corner radius of 85 is half the height of 170, which makes the button's ends full half
        // circles.
        var button = Panel(canvasObj.Transform, PaintButtonName, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(560, 170), Color.FromBytes(0xFF, 0xB3, 0x2E), 85);
        Label(button.Transform, "Caption", "PAINT", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 150), 76, Color.white, UiAlignment.MiddleCenter);
        var b = button.AddComponent<Button>();
        b.onClick.AddListener(painter.Toggle);
    }

    /// <summary>
    /// Returns the new object so that callers can parent labels to it or add a Button beside its
    /// Image.
    /// </summary>
    static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var o = SceneObject.Create(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        var img = o.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.shadow = true;
        return o;
    }

    static void Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, UiAlignment alignment)
    {
        var o = SceneObject.Create(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
    }
}

/// <summary>Swaps the picture's fill colour: the button's visible effect.</summary>
public sealed class DemoPainter : Behaviour
{
    public Material? fill;
    public bool cool;

    public void Toggle()
    {
        // Returning before the flip keeps cool in step with the colour actually shown.
        if (fill == null) return;
        cool = !cool;
        fill.color = cool ? DemoScene.CoolFill : DemoScene.WarmFill;
    }
}

/// <summary>Walks a worker round the board, bobbing as it goes.</summary>
public sealed class DemoWalker : Behaviour
{
    public float radius = 7f;
    /// <summary>
    /// In radians; it shifts both the place on the circle and the bobbing, so workers do not bounce
    /// in unison.
    /// </summary>
    public float phase;
    public float speed = 0.3f;

    protected override void Frame()
    {
        // Computed from absolute time rather than added up per frame, so the frame rate does not
        // change the path.
        float a = phase + GameTime.time * speed;
        // The absolute sine bounces between 0 and 0.12, touching down about every 0.35 seconds.
        // The circle is centred on the world origin.
        var pos = new Vector3(MathF.Cos(a) * radius, MathF.Abs(MathF.Sin(GameTime.time * 9f + phase)) * 0.12f, MathF.Sin(a) * radius);
        // The tangent of the circle, valid for a positive speed; at angle 0 the worker is on the
        // +x side heading towards +z. Its height is 0, so bobbing does not tilt the worker.
        var ahead = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
        Transform.Position = pos;
        Transform.Rotation = Angles.LookRotation(ahead, Axes.Up);
    }
}

/// <summary>Rises and fades a world text, then starts again.</summary>
public sealed class DemoFloat : Behaviour
{
    /// <summary>
    /// Frame offsets from this fixed point, so the rise does not build up from one cycle to the
    /// next.
    /// </summary>
    Vector3 start;

    protected override void Started() => start = Transform.Position;

    protected override void Frame()
    {
        // Runs from 0 up to just under 1 every 1.6 seconds. At time 2.4 it is 0.5, which lifts the
        // text by 0.6.
        float t = GameTime.time % 1.6f / 1.6f;
        Transform.Position = start + new Vector3(0, t * 1.2f, 0);
        var text = GetComponent<WorldText>()!;
        // Opaque for the first 70 percent of the rise, then fading evenly: at t = 0.85 the alpha
        // is 0.5, and it nears 0 as the cycle restarts.
        text.color = text.color.WithAlpha(t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
    }
}
