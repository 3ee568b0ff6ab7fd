using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;

namespace MosaicCrew.Engine.Rendering;

/// <summary>One drawn copy of a mesh: its world matrix (row-vector convention), colour and texture offset/tiling.</summary>
public struct MeshInstance
{
    /// <summary>
    /// The world matrix, except that its unused column M14, M24, M34 carries 1 / (squared length of each
    /// axis) so a shader can turn normals without inverting the matrix; M44 stays 1.
    /// </summary>
    public Matrix4x4 model;
    public Color color;
    /// <summary>Texture offset (x, y) and tiling (z, w).</summary>
    public Vector4 uvTransform;
}

/// <summary>Every visible copy of one mesh with one texture and blend mode: one instanced draw.</summary>
public sealed class MeshBatch
{
    internal MeshBatch(RenderFrame frame, Mesh mesh, string? texture, bool transparent, bool unlit)
    {
        Frame = frame; Mesh = mesh; Texture = texture; Transparent = transparent; Unlit = unlit;
    }

    /// <summary>The frame this batch belongs to.</summary>
    internal RenderFrame Frame { get; }

    public Mesh Mesh { get; }
    public string? Texture { get; }
    public bool Transparent { get; }
    public bool Unlit { get; }
    public MeshInstance[] Instances { get; private set; } = new MeshInstance[16];
    public int Count { get; private set; }

    internal void Clear() => Count = 0;

    /// <summary>Orders the copies farthest from <paramref name="eye"/> first, so see-through ones blend over what lies behind.</summary>
    internal void SortBackToFront(Vector3 eye, ref float[] keys)
    {
        if (Count < 2) return;
        if (keys.Length < Count) keys = new float[Math.Max(Count, keys.Length * 2)];
        for (int i = 0; i < Count; i++) keys[i] = -Vector3.DistanceSquared(Instances[i].model.Translation, eye);
        Array.Sort(keys, Instances, 0, Count);
    }

    internal void Add(in MeshInstance instance)
    {
        if (Count == Instances.Length)
        {
            var bigger = new MeshInstance[Instances.Length * 2];
            Array.Copy(Instances, bigger, Count);
            Instances = bigger;
        }
        Instances[Count++] = instance;
    }
}

public struct ShadowInstance
{
    public Vector3 position;
    public float radius;
    public float opacity;
    /// <summary>Half widths on x and z of an oval shadow; zero for a round one of <see cref="radius"/>.</summary>
    public Vector2 extents;
}

/// <summary>
/// What is to be drawn this frame, gathered from the loaded scenes: the camera, the light, mesh batches,
/// blob shadows, trails, particle effects and world texts. Reused from frame to frame; gathering allocates
/// nothing once the batches exist. It reads the runtime's sets of drawn components rather than walking the
/// scenes, and of each renderer it works out again only what changed: the world matrix and bounding sphere
/// when its transform moved, the level-of-detail group above it when the hierarchy changed. What depends on
/// the camera (the view test, the levels of detail, the coarser meshes) and on the renderer's own settings
/// is looked at every frame. Within a batch the copies come in the order their renderers joined the frame,
/// which is steady from frame to frame (see-through ones are sorted by distance).
/// </summary>
public sealed class RenderFrame
{
    static long lastStamp;
    /// <summary>How many renderers ahead the gathering asks for the next ones' objects.</summary>
    const int PrefetchAhead = 8;

    readonly Dictionary<(int mesh, string? texture, bool transparent, bool unlit), MeshBatch> batchByKey = new();
    readonly List<MeshBatch> allBatches = new();
    readonly List<MeshBatch> batches = new();
    readonly List<ShadowInstance> shadows = new();
    readonly List<Trail> trails = new();
    readonly List<ParticleEffect> particles = new();
    readonly List<WorldText> texts = new();
    readonly List<Scene> scenes = new();
    float[] sortKeys = new float[64];
    /// <summary>Tells one gathering from every other, so a group's level is worked out once per gathering.</summary>
    long stamp;
    float lodScale;
    readonly Vector4[] frustum = new Vector4[6];
    Vector3 cameraForward;
    /// <summary>Screen pixels covered by one world unit at one unit of depth (0 without a camera).</summary>
    float pixelsPerUnitAtOne;
    bool cull;
    Vector3 cameraPosition;

    public Camera? Camera { get; private set; }
    public DirectionalLight? Light { get; private set; }
    /// <summary>Batches with at least one instance, opaque first.</summary>
    public IReadOnlyList<MeshBatch> Batches => batches;
    public IReadOnlyList<ShadowInstance> Shadows => shadows;
    public IReadOnlyList<Trail> Trails => trails;
    public IReadOnlyList<ParticleEffect> ParticleEffects => particles;
    public IReadOnlyList<WorldText> Texts => texts;
    public int InstanceCount { get; private set; }
    /// <summary>Visible renderers left out this frame because they lie outside the camera's view.</summary>
    public int Culled { get; private set; }

    /// <summary>Collects the frame; with <paramref name="poseDelta"/> of 0 or more, figures under animators are posed first.</summary>
    public void Gather(Runtime runtime, float poseDelta = -1f)
    {
        stamp = Interlocked.Increment(ref lastStamp);
        foreach (var b in allBatches) b.Clear();
        batches.Clear(); shadows.Clear(); trails.Clear(); particles.Clear(); texts.Clear();
        InstanceCount = 0;
        Culled = 0;

        var drawn = runtime.Drawables;
        Camera = Camera.Main;
        Light = FindLight(runtime, drawn.lights);
        cull = false;
        pixelsPerUnitAtOne = 0f;
        if (Camera != null)
        {
            cameraForward = Camera.Transform.Forward;
            cameraPosition = Camera.Transform.Position;
            lodScale = 1f / (2f * MathF.Tan(Camera.fieldOfView * Angles.Deg2Rad * 0.5f));
            var input = runtime.Input;
            if (input.ScreenWidth > 0 && input.ScreenHeight > 0)
            {
                SetFrustum(Camera.ViewProjection(input.ScreenWidth / input.ScreenHeight));
                cull = true;
                pixelsPerUnitAtOne = lodScale * input.ScreenHeight;
            }
        }

        // Every figure is posed before any part is placed, so the parts are drawn where the pose put them.
        if (poseDelta >= 0f) Pose(drawn.animators, poseDelta);
        AddRenderers(drawn.renderers);
        AddShadows(drawn.shadows);
        AddTrails(drawn.trails);
        AddParticles(drawn.particles);
        AddTexts(drawn.texts);

        // Opaque batches first, then see-through ones, each group in first-seen order.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < allBatches.Count; i++)
                if (allBatches[i].Count > 0 && allBatches[i].Transparent == (pass == 1))
                {
                    if (pass == 1 && Camera != null) allBatches[i].SortBackToFront(cameraPosition, ref sortKeys);
                    batches.Add(allBatches[i]);
                }
    }

    /// <summary>The first enabled light in the scenes' order; with one enabled light (the usual case) no scene is walked.</summary>
    DirectionalLight? FindLight(Runtime runtime, DrawnSet<DirectionalLight> lights)
    {
        DirectionalLight? only = null;
        var items = lights.Items;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = items[i];
            if (l == null || !l.enabled) continue;
            if (only != null)
            {
                scenes.Clear();
                scenes.Add(runtime.Scenes.PersistentScene);
                for (int s = 0; s < runtime.Scenes.Loaded.Count; s++) scenes.Add(runtime.Scenes.Loaded[s]);
                return DirectionalLight.Find(scenes);
            }
            only = l;
        }
        // An object lights the scene with its first light only; a later one on it is never used.
        return only != null && only.Owner.GetComponent<DirectionalLight>() == only ? only : null;
    }

    static void Pose(DrawnSet<Animator> animators, float dt)
    {
        var items = animators.Items;
        for (int i = 0; i < animators.Count; i++)
            if (items[i] is { } a) FigurePoser.Apply(a, dt);
    }

    void AddRenderers(RendererSet set)
    {
        var items = set.Items;
        var placed = set.Placed;
        int count = set.Count;
        for (int i = 0; i < count; i++)
        {
            if (i + PrefetchAhead < count)
            {
                Prefetch.Object(items[i + PrefetchAhead]);
                Prefetch.Object(placed[i + PrefetchAhead].transform, 4);
                // Reading where it is walks up to the parent: known from here, with no wait on the transform.
                Prefetch.Object(placed[i + PrefetchAhead].parent);
                // Its renderer was asked for a few steps ago.
                Prefetch.Object(items[i + PrefetchAhead / 2]?.sharedMaterial);
            }
            var r = items[i];
            if (r == null || !r.enabled) continue;
            var mesh = r.mesh;
            if (mesh == null) continue;
            ref var p = ref placed[i];
            var t = p.transform;
            if (!p.groupKnown || p.hierarchyVersion != t.HierarchyVersion)
            {
                p.group = NearestGroup(t);
                p.parent = t.Parent;
                p.hierarchyVersion = t.HierarchyVersion;
                p.groupKnown = true;
            }
            if (p.group != null)
            {
                ref var rule = ref Rule(p.group);
                var ruler = rule.ruler!;
                if (ruler.rule.levelCount > 1 && !ruler.DrawsAt(r, rule.level)) continue;
            }
            var m = r.sharedMaterial;
            var color = m?.color ?? Color.white;
            if (color.a <= 0f) continue;
            long change = t.ChangeCount;
            if (p.mesh != mesh || p.changeCount != change) Place(ref p, t, mesh, change);
            if (!InView(p.centre, p.radius)) { Culled++; continue; }
            if (mesh.Coarse != null && pixelsPerUnitAtOne > 0f)
            {
                float depth = MathF.Max(Vector3.Dot(p.centre - cameraPosition, cameraForward), 1e-3f);
                float pixels = p.radius * 2f * pixelsPerUnitAtOne / depth;
                while (mesh.Coarse != null && pixels < mesh.CoarseBelowPixels) mesh = mesh.Coarse;
            }

            string? texture = m?.texture;
            bool transparent = m != null && m.IsTransparent;
            bool unlit = m != null && m.unlit;
            var batch = p.batch;
            if (batch == null || batch.Frame != this || batch.Mesh != mesh || batch.Texture != texture || batch.Transparent != transparent || batch.Unlit != unlit)
                p.batch = batch = BatchFor(mesh, texture, transparent, unlit);
            var uv = m != null ? new Vector4(m.textureOffset, m.textureScale.X, m.textureScale.Y) : new Vector4(0, 0, 1, 1);
            batch.Add(new MeshInstance { model = p.model, color = color, uvTransform = uv });
            InstanceCount++;
        }
    }

    /// <summary>The world matrix with its normal scale, and the bounding sphere: the mesh's box centre moved, its half diagonal times the longest axis.</summary>
    static void Place(ref PlacedRenderer p, Transform t, Mesh mesh, long change)
    {
        // Reading the change count brought the world matrix up to date.
        var model = WithNormalScale(t.CleanLocalToWorld);
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        float longest = MathF.Sqrt(1f / MathF.Max(MathF.Min(model.M14, MathF.Min(model.M24, model.M34)), 1e-20f));
        p.radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * longest;
        p.centre = new Vector3(
            localCentre.X * model.M11 + localCentre.Y * model.M21 + localCentre.Z * model.M31 + model.M41,
            localCentre.X * model.M12 + localCentre.Y * model.M22 + localCentre.Z * model.M32 + model.M42,
            localCentre.X * model.M13 + localCentre.Y * model.M23 + localCentre.Z * model.M33 + model.M43);
        p.model = model;
        p.mesh = mesh;
        p.changeCount = change;
    }

    MeshBatch BatchFor(Mesh mesh, string? texture, bool transparent, bool unlit)
    {
        var key = (mesh.Id, texture, transparent, unlit);
        if (!batchByKey.TryGetValue(key, out var batch))
        {
            batch = new MeshBatch(this, mesh, texture, transparent, unlit);
            batchByKey.Add(key, batch);
            allBatches.Add(batch);
        }
        return batch;
    }

    /// <summary>The level-of-detail group on the object or nearest above it: an object's first living group is its group.</summary>
    static LodGroup? NearestGroup(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LodGroup g && g.IsAlive) return g;
        }
        return null;
    }

    /// <summary>
    /// Which group rules the parts under <paramref name="g"/> this gathering, and at which level: the group
    /// itself, unless an enclosing group has reached the level from which it stands in for all under it.
    /// </summary>
    ref GroupRule Rule(LodGroup g)
    {
        ref var rule = ref g.rule;
        if (rule.stamp == stamp) return ref rule;
        var t = rule.transform ??= g.Transform;
        if (!rule.outerKnown || rule.hierarchyVersion != t.HierarchyVersion)
        {
            rule.outer = NearestGroup(t.Parent);
            rule.hierarchyVersion = t.HierarchyVersion;
            rule.outerKnown = true;
        }
        rule.stamp = stamp;
        if (rule.outer != null)
        {
            ref var outer = ref Rule(rule.outer);
            if (outer.level >= outer.ruler!.standInFromLevel)
            {
                rule.ruler = outer.ruler;
                rule.level = outer.level;
                return ref rule;
            }
        }
        rule.ruler = g;
        rule.levelCount = g.LevelCount;
        rule.level = ChooseLevel(g, t, ref rule);
        return ref rule;
    }

    void AddShadows(DrawnSet<BlobShadow> set)
    {
        var items = set.Items;
        for (int i = 0; i < set.Count; i++)
        {
            var b = items[i];
            if (b == null || !b.enabled) continue;
            var t = b.Transform;
            var p = t.Position;
            float opacity = b.OpacityAt(p.Y);
            if (opacity > 0f)
                shadows.Add(new ShadowInstance { position = new Vector3(p.X, b.groundHeight, p.Z), radius = b.radius * MaxXZ(t.LossyScale), opacity = opacity, extents = b.extents });
        }
    }

    void AddTrails(DrawnSet<Trail> set)
    {
        var items = set.Items;
        for (int i = 0; i < set.Count; i++)
            if (items[i] is { } tr && tr.IsActiveAndEnabled && tr.PointCount > 0) trails.Add(tr);
    }

    void AddParticles(DrawnSet<ParticleEffect> set)
    {
        var items = set.Items;
        for (int i = 0; i < set.Count; i++)
            if (items[i] is { } pe && pe.ParticleCount > 0) particles.Add(pe);
    }

    void AddTexts(DrawnSet<WorldText> set)
    {
        var items = set.Items;
        for (int i = 0; i < set.Count; i++)
            if (items[i] is { } wt && wt.enabled && wt.text.Length > 0 && wt.color.a > 0f) texts.Add(wt);
    }

    /// <summary>The six clip planes of a row-vector view-projection matrix, pointing inwards, normalised.</summary>
    void SetFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = c4 + c1; frustum[1] = c4 - c1;
        frustum[2] = c4 + c2; frustum[3] = c4 - c2;
        frustum[4] = c4 + c3; frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float l = new Vector3(frustum[i].X, frustum[i].Y, frustum[i].Z).Length();
            if (l > 0f) frustum[i] /= l;
        }
    }

    /// <summary>False when the sphere lies wholly outside the view.</summary>
    public bool InView(Vector3 centre, float radius)
    {
        if (!cull) return true;
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>Stores the inverse squared axis lengths in the matrix's spare column (see <see cref="MeshInstance.model"/>).</summary>
    public static Matrix4x4 WithNormalScale(Matrix4x4 m)
    {
        m.M14 = InverseSquare(m.M11, m.M12, m.M13);
        m.M24 = InverseSquare(m.M21, m.M22, m.M23);
        m.M34 = InverseSquare(m.M31, m.M32, m.M33);
        return m;
    }

    static float InverseSquare(float x, float y, float z)
    {
        float l = x * x + y * y + z * z;
        return l > 1e-20f ? 1f / l : 0f;
    }

    static float MaxXZ(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));

    /// <summary>The group's level for this camera; a group that kept its place, size and switch heights under a camera that kept its own keeps the level it had.</summary>
    int ChooseLevel(LodGroup g, Transform t, ref GroupRule rule)
    {
        if (Camera == null) return 0;
        var heights = g.switchHeights;
        long change = t.ChangeCount;
        if (rule.levelKnown && change == rule.levelChange && ReferenceEquals(heights, rule.levelHeights) && rule.levelCount == rule.levelCountSeen
            && cameraPosition == rule.levelCamera && lodScale == rule.levelLodScale)
            return rule.ownLevel;
        rule.ownLevel = Level(g, t, rule.levelCount);
        rule.levelKnown = true;
        rule.levelChange = change;
        rule.levelHeights = heights;
        rule.levelCountSeen = rule.levelCount;
        rule.levelCamera = cameraPosition;
        rule.levelLodScale = lodScale;
        return rule.ownLevel;
    }

    int Level(LodGroup g, Transform t, int levelCount)
    {
        if (g.switchHeights.Length == 0) return 0;
        float dist = MathF.Max(0.01f, Vector3.Distance(t.Position, cameraPosition));
        var s = t.LossyScale;
        float size = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return g.LevelForScreenHeight(size / dist * lodScale, levelCount);
    }
}
