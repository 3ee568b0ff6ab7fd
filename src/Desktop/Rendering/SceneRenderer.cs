/*
 * Draws one frame in a fixed order of passes: opaque meshes, blob shadows, see-through meshes,
 * trails, particles, the optional navigation picture and last the texts. Draw has the RenderFrame
 * gather the runtime's state, then each pass reads its own list from that frame. Meshes and
 * shadows are drawn as instances with shaders of their own, while the rest fills raylib's vertex
 * batch, so that batch must be flushed before any depth or matrix state changes. GPU meshes are
 * built on first use and kept until Dispose, and the scratch arrays are reused from frame to
 * frame, so calls must not overlap.
 */
using MosaicCrew.Engine.Navigation;
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Engine.Rendering;
using Raylib_cs;
using EngineColor = MosaicCrew.Engine.Mathematics.Color;
using EngineMesh = MosaicCrew.Engine.Rendering.Mesh;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Draws the scenes with the engine camera's own matrices: lit instanced meshes (one draw per batch),
/// blob shadows, see-through meshes, trails, particles and world texts. The engine's view mirrors
/// (+x right while looking along +z), so front faces arrive clockwise and culling is flipped here.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// The numbers rlgl's SetCullFace takes. The mesh passes use CullFront, and CullBack is put
    /// back before the immediate-mode parts.
    /// </summary>
    const int CullFront = 0, CullBack = 1;

    readonly RenderFrame frame = new();
    /// <summary>
    /// The textured flag is part of the key, so one mesh drawn both with and without a texture has
    /// two entries here.
    /// </summary>
    readonly Dictionary<(int mesh, bool textured), GpuMesh> meshes = new();
    readonly TextureCache textures;
    readonly FontAtlases fonts;
    // By variant: 1 unlit, 2 textured, 4 flat-lit (never textured: a flat mesh's corners share their texture coordinates).
    readonly MeshProgram?[] programs = new MeshProgram?[8];
    readonly Shader shadow;
    readonly int shadowViewProj;
    readonly CopySlots shadowCopies;
    /// <summary>
    /// Grown by DrawShadows when a frame has more shadows than it holds; it never shrinks.
    /// </summary>
    MeshInstance[] shadowInstances = new MeshInstance[64];
    /// <summary>
    /// One slot more than a trail can record, for the live head DrawTrails adds after the recorded
    /// points.
    /// </summary>
    readonly Vector3[] trailScratch = new Vector3[Trail.MaxPoints + 1];
    readonly Vector3[] trailSide = new Vector3[Trail.MaxPoints + 1];
    readonly float[] trailAge = new float[Trail.MaxPoints + 1];

    public SceneRenderer(TextureCache textures, FontAtlases fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        // Bit 1 means unlit, so lit is its inverse: i = 5 gives an unlit, untextured, flat
        // program. Slots 6 and 7 (textured and flat together) stay null, and DrawBatches relies on
        // never picking them.
        for (int i = 0; i < programs.Length; i++)
            if ((i & 6) != 6) programs[i] = new MeshProgram(lit: (i & 1) == 0, textured: (i & 2) != 0, flat: (i & 4) != 0);
        shadow = ShaderProgram.Load("blob shadow", ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        shadowViewProj = ShaderProgram.Uniform(shadow, "viewProj");
        shadowCopies = CopySlots.Of(shadow);
    }

    public RenderFrame Frame => frame;

    /// <summary>When set, the navigation picture is drawn over the scene (a designer's toggle).</summary>
    public NavDebugView? DebugView { get; set; }

    /// <summary>When set, the world is drawn through it and comes out with smooth edges; the world's texts after it, sharp.</summary>
    public EdgeSmoother? Edges { get; set; }

    /// <summary>Draws the gathered scene into the current frame buffer of the given size.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        frame.Gather(runtime, runtime.Clock.DeltaTime);
        var cam = frame.Camera;
        if (cam == null)
        {
            // Without a camera only a plain background is painted. This returns before
            // Edges.Begin, so no smoothing pass is left open.
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            return;
        }
        // Must come before the clear, so that the background lands in the same target as the
        // world.
        Edges?.Begin(width, height);
        Raylib.ClearBackground(ToRl(cam.backgroundColor));
        float aspect = height > 0 ? width / (float)height : 1f;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var viewProj = view * proj;

        // The camera given here is a placeholder with a valid direction: the engine's matrices
        // replace what raylib derives from it. The call is needed for its pairing with EndMode3D,
        // which restores the earlier matrices.
        Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Axes.Up, 60f, CameraProjection.Perspective));
        // Immediate-mode parts (trails, particles, texts) go through raylib's batch with the same matrices.
        Rlgl.SetMatrixProjection(RlMatrix.FromEngine(proj));
        Rlgl.SetMatrixModelView(RlMatrix.FromEngine(view));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        // Opaque meshes go first and write depth, so every blended pass up to the flush below is
        // hidden behind them.
        DrawBatches(viewProj, transparent: false);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Blended things still test against depth but no longer write it, so one see-through
        // surface does not cut a hole in another drawn later. Writing stays off until the texts
        // are done.
        Rlgl.DisableDepthMask();
        DrawShadows(viewProj);
        DrawBatches(viewProj, transparent: true);
        // Ribbons and quads may face either way depending on the path and the camera, so culling
        // is switched off for the immediate-mode parts.
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        DrawTrails(cam);
        DrawParticles(cam);
        if (DebugView != null) DrawNavigation(DebugView);
        // The batch holds vertices until it is flushed. Without this, trails and particles would
        // be drawn after the depth test is off, and would show through walls.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (Edges != null)
        {
            Edges.Resolve();
            // Both matrices are set again after Resolve, so the texts are placed by the scene's
            // camera whatever the smoothing pass drew with.
            Rlgl.SetMatrixProjection(RlMatrix.FromEngine(proj));
            Rlgl.SetMatrixModelView(RlMatrix.FromEngine(view));
        }
        // The depth test is off by now, so meshes standing in front of a text do not cover it.
        DrawTexts(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    void DrawBatches(in Matrix4x4 viewProj, bool transparent)
    {
        var batches = frame.Batches;
        var lighting = CurrentLighting();
        // No variant is negative, so -1 makes the first matching batch bind its program, and tells
        // the end of the method whether anything was bound.
        int bound = -1, total = 0, drawn = 0, handedOff = 0;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Transparent == transparent) total += batches[i].Count;
        int parts = RasteriserHandOff.Parts(total);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Transparent != transparent) continue;
            var tex = textures.Get(b.Texture);
            var gpu = Mesh(b.Mesh, tex != null);
            // The index into programs: an unlit textured batch gives 1 | 2 = 3, a lit flat-faced
            // one without a texture gives 4.
            int variant = (b.Unlit ? 1 : 0) | (tex != null ? 2 : 0) | (gpu.Flat ? 4 : 0);
            var program = programs[variant]!;
            // Batches that follow each other with the same variant share one bind; the texture is
            // still set for each batch, since it can differ within a variant.
            if (variant != bound)
            {
                program.Bind(viewProj, lighting);
                bound = variant;
            }
            if (tex is Texture2D t)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(t.Id);
            }
            gpu.Draw(b.Instances, b.Count, program.Copies);
            drawn += b.Count;
            // Handed over at each share of the copies passed, never after the last batch (the next step hands it over anyway).
            if (handedOff + 1 < parts && drawn * parts >= (handedOff + 1) * total && drawn < total)
            {
                RasteriserHandOff.Now();
                // The division skips shares that one large batch ran past. With total 100 and 4
                // parts, a first batch of 60 gives 240 / 100 = 2, so the next hand-over waits for
                // 75 copies.
                handedOff = drawn * parts / total;
            }
        }
        if (bound >= 0)
        {
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }
    }

    Lighting CurrentLighting()
    {
        // Directions point the way the light travels, as the shader negates them before comparing
        // with the normal. A scene without a light gets a fixed one from above, so it is not
        // black.
        var light = frame.Light;
        if (light == null)
            return new Lighting { direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), color = new Vector3(0.75f), sky = new Vector3(0.5f), ground = new Vector3(0.3f) };
        return new Lighting
        {
            direction = Vector3.Normalize(light.Transform.Forward),
            color = Rgb(light.color) * light.intensity,
            sky = Rgb(light.skyAmbient),
            ground = Rgb(light.groundAmbient),
        };
    }

    void DrawShadows(in Matrix4x4 viewProj)
    {
        var list = frame.Shadows;
        if (list.Count == 0) return;
        // At least doubles, so a slowly rising count does not reallocate every frame: 65 shadows
        // grow 64 slots to 128, while 200 grow them to 200.
        if (shadowInstances.Length < list.Count) shadowInstances = new MeshInstance[Math.Max(list.Count, shadowInstances.Length * 2)];
        float strength = frame.Light?.shadowStrength ?? 0.5f;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            // Extents are half sizes and the plane is one unit wide, hence the doubling. Each axis
            // falls back to the radius by itself: extents (0, 2) with radius 0.5 give a blob 1 by
            // 4.
            float dx = s.extents.X > 0f ? s.extents.X * 2f : s.radius * 2f;
            float dz = s.extents.Y > 0f ? s.extents.Y * 2f : s.radius * 2f;
            shadowInstances[i] = new MeshInstance
            {
                model = Matrix4x4.CreateScale(dx, 1f, dz) * Matrix4x4.CreateTranslation(s.position),
                color = new EngineColor(0.05f, 0.06f, 0.1f, s.opacity * strength),
                uvTransform = new Vector4(0, 0, 1, 1),
            };
        }
        Rlgl.EnableShader(shadow.Id);
        Rlgl.SetUniformMatrix(shadowViewProj, RlMatrix.FromEngine(viewProj));
        Mesh(EngineMesh.Plane, false).Draw(shadowInstances, list.Count, shadowCopies);
        Rlgl.DisableShader();
    }

    void DrawTrails(Camera cam)
    {
        var trails = frame.Trails;
        if (trails.Count == 0) return;
        var eye = cam.Transform.Position;
        float now = GameTime.time;
        // The default texture is plain white, so the ribbon shows its vertex colours unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            int recorded = trail.PointCount, n = recorded;
            // The floor keeps a trail time of zero from dividing by zero. Ages then run from 0
            // (new) to 1 (expired): a point 0.5 s old in a 2 s trail has age 0.25.
            float life = MathF.Max(trail.time, 1e-3f);
            for (int i = 0; i < recorded; i++)
            {
                var p = trail.GetPoint(i);
                trailScratch[i] = p.position;
                trailAge[i] = Math.Clamp((now - p.time) / life, 0f, 1f);
            }
            var head = trail.Transform.Position;
            // The object's present position is joined on, so the ribbon reaches it between
            // recordings. It is left out within 0.001 units of the last point, where the segment
            // would have almost no direction. Testing n == 0 first avoids reading index -1.
            if (trail.emitting && (n == 0 || Vector3.DistanceSquared(trailScratch[n - 1], head) > 1e-6f))
            {
                trailScratch[n] = head;
                trailAge[n++] = 0f;
            }
            if (n < 2) continue;
            // One side vector per point, from the path's direction through it, so neighbouring
            // segments share their edge and the ribbon bends without gaps.
            for (int i = 0; i < n; i++)
            {
                // Taken from the previous point to the next, clamped at the ends: with three
                // points the directions are p1 - p0, p2 - p0 and p2 - p1.
                var along = trailScratch[Math.Min(i + 1, n - 1)] - trailScratch[Math.Max(i - 1, 0)];
                var side = Vector3.Cross(along, eye - trailScratch[i]);
                // The cross product turns the ribbon towards the eye. It vanishes when the path
                // points straight at the eye or doubles back, and normalising it would give NaN,
                // so the ribbon narrows to nothing there.
                trailSide[i] = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (trail.WidthAt(trailAge[i]) * 0.5f) : Vector3.Zero;
            }
            for (int i = 0; i + 1 < n; i++)
            {
                var a = trailScratch[i];
                var b = trailScratch[i + 1];
                var ca = trail.ColorAt(trailAge[i]);
                var cb = trail.ColorAt(trailAge[i + 1]);
                // Flushes the batch if four more vertices do not fit, so a quad is never split
                // between two batches.
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(a - trailSide[i], ca, 0, 0);
                Vertex(a + trailSide[i], ca, 0, 1);
                Vertex(b + trailSide[i + 1], cb, 1, 1);
                Vertex(b - trailSide[i + 1], cb, 1, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void DrawNavigation(NavDebugView view)
    {
        // Raised a little so the picture does not flicker against ground at the same height.
        var lift = new Vector3(0f, 0.03f, 0f);
        // Nine tenths of a cell leaves a gap, so neighbouring blocked cells can be told apart.
        var cell = new Vector2(view.cellSize * 0.9f, view.cellSize * 0.9f);
        foreach (var c in view.blockedCells)
            Raylib.DrawPlane(c.center + lift, cell, c.isStatic ? new Raylib_cs.Color(220, 60, 60, 110) : new Raylib_cs.Color(255, 150, 30, 140));
        foreach (var line in view.lines)
        {
            var colour = line.kind switch
            {
                NavDebugKind.Bounds => new Raylib_cs.Color(255, 255, 255, 255),
                NavDebugKind.Grid => new Raylib_cs.Color(255, 255, 255, 60),
                NavDebugKind.Velocity => new Raylib_cs.Color(40, 200, 60, 255),
                NavDebugKind.DesiredVelocity => new Raylib_cs.Color(230, 40, 40, 255),
                _ => new Raylib_cs.Color(20, 20, 20, 255),
            };
            Raylib.DrawLine3D(line.from + lift, line.to + lift, colour);
        }
    }

    void DrawParticles(Camera cam)
    {
        var effects = frame.ParticleEffects;
        if (effects.Count == 0) return;
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            bool flat = effect.renderMode == ParticleRenderMode.Horizontal;
            // Horizontal particles lie in the world's XZ plane; the others are spanned by the
            // camera's axes and so face it.
            var right = flat ? Vector3.UnitX : camRight;
            var up = flat ? Vector3.UnitZ : camUp;
            var tint = effect.rendererColor;
            var particles = effect.Particles;
            // Get returns null for an empty name, for "white" and for a missing picture, so all of
            // these are drawn as the soft circle.
            Rlgl.SetTexture((textures.Get(effect.texture) ?? textures.Circle).Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float half = effect.SizeAt(p) * 0.5f;
                if (half <= 0f) continue;
                var c = p.color * tint;
                var r = right * half;
                var u = up * half;
                Rlgl.CheckRenderBatchLimit(4);
                // Texture rows run downwards, so the lower corners take v = 1 and the upper ones v
                // = 0.
                Vertex(p.position - r - u, c, 0, 1);
                Vertex(p.position + r - u, c, 1, 1);
                Vertex(p.position + r + u, c, 1, 0);
                Vertex(p.position - r + u, c, 0, 0);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    void DrawTexts(Camera cam)
    {
        var texts = frame.Texts;
        for (int t = 0; t < texts.Count; t++)
        {
            var wt = texts[t];
            var tr = wt.Transform;
            Vector3 right, up;
            if (wt.facesCamera) { right = cam.Transform.Right; up = cam.Transform.Up; }
            else { right = tr.Right; up = tr.Up; }
            float size = wt.size * MathF.Max(tr.LossyScale.Y, 1e-3f);
            // Rasterise at the size the text covers on screen, so it stays sharp near and far.
            float depth = MathF.Max(0.1f, Vector3.Dot(tr.Position - cam.Transform.Position, cam.Transform.Forward));
            // The view's height at this depth is 2 * depth * tan(fov / 2). With size 1, depth 10,
            // a field of view of 60 degrees and 1080 pixels that is 11.55 units, so the text
            // covers about 94 pixels. The depth floor of 0.1 covers texts at or behind the camera.
            float pixels = size / (2f * depth * MathF.Tan(cam.fieldOfView * Angles.Deg2Rad * 0.5f)) * Raylib.GetRenderHeight();
            var font = fonts.Get(Math.Clamp(pixels, 12f, 128f));
            if (wt.outlineColor.a > 0f)
            {
                // The outline is the text itself drawn four times, shifted diagonally by a
                // twentieth of its size, before the real text goes on top.
                float o = size * 0.05f;
                // Multiplied by the text's own alpha, so the outline fades out with it.
                var oc = wt.outlineColor.WithAlpha(wt.outlineColor.a * wt.color.a);
                WorldText(font, wt.text, tr.Position + (right + up) * o, right, up, size, oc);
                WorldText(font, wt.text, tr.Position + (right - up) * o, right, up, size, oc);
                WorldText(font, wt.text, tr.Position - (right + up) * o, right, up, size, oc);
                WorldText(font, wt.text, tr.Position - (right - up) * o, right, up, size, oc);
            }
            WorldText(font, wt.text, tr.Position, right, up, size, wt.color);
        }
    }

    /// <summary>Text centred on <paramref name="centre"/> in the plane of right and up, one line per '\n'.</summary>
    static void WorldText(Font font, string text, Vector3 centre, Vector3 right, Vector3 up, float size, EngineColor color)
    {
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float step = size * 1.15f;
        // Lifts the first line by half the block's height. Three lines of size 1 have a step of
        // 1.15 and sit at +1.15, 0 and -1.15 from the centre.
        var first = centre + up * (step * (lines - 1) * 0.5f);
        int start = 0, line = 0;
        // Runs one past the last character so the end of the text closes the final line; the
        // length test comes first, so that index is never read.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            WorldLine(font, text, start, i - start, first - up * (step * line), right, up, size, color);
            start = i + 1;
            line++;
        }
    }

    /// <summary>One line of text, <paramref name="length"/> characters from <paramref name="start"/>, centred on <paramref name="centre"/>.</summary>
    static void WorldLine(Font font, string text, int start, int length, Vector3 centre, Vector3 right, Vector3 up, float size, EngineColor color)
    {
        // Turns the font's atlas pixels into world units.
        float scale = size / font.BaseSize;
        float width = FontAtlases.LineWidth(font, text, start, length, size);
        // The line's top left corner: the pen moves along right from here, and glyph offsets count
        // downwards, against up.
        var origin = centre - right * (width * 0.5f) + up * (size * 0.5f);
        float pen = 0f;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = start; i < start + length; i++)
        {
            float advance = FontAtlases.Advance(font, text[i], size, out int g);
            // A space has no quad and only moves the pen.
            if (text[i] != ' ')
            {
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                // The quad and its texture rectangle grow by the same padding, so the letter keeps
                // its size and place while its soft rim is not cut off.
                float pad = font.GlyphPadding;
                float x0 = pen + (info.OffsetX - pad) * scale, y0 = (info.OffsetY - pad) * scale;
                float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                float tw = font.Texture.Width, th = font.Texture.Height;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                var tl = origin + right * x0 - up * y0;
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(tl, color, u0, v0);
                Vertex(tl - up * h, color, u0, v1);
                Vertex(tl - up * h + right * w, color, u1, v1);
                Vertex(tl + right * w, color, u1, v0);
            }
            pen += advance;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector3 p, EngineColor c, float u, float v)
    {
        // rlgl stores the current colour and texture coordinate with a vertex at the Vertex3f
        // call, so both must be set before it.
        Rlgl.Color4ub(EngineColor.ToByte(c.r), EngineColor.ToByte(c.g), EngineColor.ToByte(c.b), EngineColor.ToByte(c.a));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    GpuMesh Mesh(EngineMesh mesh, bool textured)
    {
        // Uploads a mesh the first time it is asked for in this form; later calls get the same
        // object, which this class owns.
        if (!meshes.TryGetValue((mesh.Id, textured), out var gpu))
        {
            gpu = new GpuMesh(mesh, textured);
            meshes.Add((mesh.Id, textured), gpu);
        }
        return gpu;
    }

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public static Raylib_cs.Color ToRl(EngineColor c) =>
        new(EngineColor.ToByte(c.r), EngineColor.ToByte(c.g), EngineColor.ToByte(c.b), EngineColor.ToByte(c.a));

    public void Dispose()
    {
        // Frees what this class made itself. The texture cache and the fonts were handed in and
        // are left to their owner.
        foreach (var m in meshes.Values) m.Dispose();
        meshes.Clear();
        // The null check is for the two combinations that were never built.
        foreach (var p in programs) p?.Dispose();
        Raylib.UnloadShader(shadow);
    }
}
