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
    internal MeshBatch(Mesh mesh, string? texture, bool transparent, bool unlit)
    {
        Mesh = mesh; Texture = texture; Transparent = transparent; Unlit = unlit;
    }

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
/// nothing once the batches exist.
/// </summary>
public sealed class RenderFrame
{
    readonly Dictionary<(int mesh, string? texture, bool transparent, bool unlit), MeshBatch> batchByKey = new();
    readonly List<MeshBatch> allBatches = new();
    readonly List<MeshBatch> batches = new();
    readonly List<ShadowInstance> shadows = new();
    readonly List<Trail> trails = new();
    readonly List<ParticleEffect> particles = new();
    readonly List<WorldText> texts = new();
    readonly List<Scene> scenes = new();
    MeshBatch? lastBatch;
    float[] sortKeys = new float[64];
    float lodScale;
    float poseDelta;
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
        this.poseDelta = poseDelta;
        foreach (var b in allBatches) b.Clear();
        batches.Clear(); shadows.Clear(); trails.Clear(); particles.Clear(); texts.Clear();
        InstanceCount = 0;
        Culled = 0;
        lastBatch = null;

        scenes.Clear();
        scenes.Add(runtime.Scenes.PersistentScene);
        for (int i = 0; i < runtime.Scenes.Loaded.Count; i++) scenes.Add(runtime.Scenes.Loaded[i]);

        Camera = Camera.Main;
        Light = DirectionalLight.Find(scenes);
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

        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i].Transform, null, 0);
        }

        // Opaque batches first, then see-through ones, each group in first-seen order.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < allBatches.Count; i++)
                if (allBatches[i].Count > 0 && allBatches[i].Transparent == (pass == 1))
                {
                    if (pass == 1 && Camera != null) allBatches[i].SortBackToFront(cameraPosition, ref sortKeys);
                    batches.Add(allBatches[i]);
                }
    }

    void Visit(Transform t, LodGroup? lod, int lodLevel)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        // The level of detail rules the object's own renderers too, wherever it sits among them; a group
        // standing in for what lies under it keeps the say over nested groups.
        if (lod == null || lodLevel < lod.standInFromLevel)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LodGroup g && g.IsAlive)
                {
                    lod = g;
                    lodLevel = ChooseLevel(g);
                    break;
                }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // Before the children are walked, so the posed parts are drawn where the pose put them.
                case Animator a when poseDelta >= 0f && a.IsAlive:
                    FigurePoser.Apply(a, poseDelta);
                    break;
                case MeshRenderer r when r.enabled && r.mesh != null && r.IsAlive:
                    if (lod != null && lod.LevelCount > 1 && !lod.DrawsAt(r, lodLevel)) break;
                    AddRenderer(r, t);
                    break;
                case BlobShadow b when b.enabled && b.IsAlive:
                    var p = t.Position;
                    float opacity = b.OpacityAt(p.Y);
                    if (opacity > 0f)
                        shadows.Add(new ShadowInstance { position = new Vector3(p.X, b.groundHeight, p.Z), radius = b.radius * MaxXZ(t.LossyScale), opacity = opacity, extents = b.extents });
                    break;
                case Trail tr when tr.IsActiveAndEnabled && (tr.PointCount > 0):
                    trails.Add(tr);
                    break;
                case ParticleEffect pe when pe.IsAlive && pe.ParticleCount > 0:
                    particles.Add(pe);
                    break;
                case WorldText wt when wt.enabled && wt.IsAlive && wt.text.Length > 0 && wt.color.a > 0f:
                    texts.Add(wt);
                    break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], lod, lodLevel);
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

    int ChooseLevel(LodGroup g)
    {
        if (Camera == null || g.switchHeights.Length == 0) return 0;
        var t = g.Transform;
        float dist = MathF.Max(0.01f, Vector3.Distance(t.Position, cameraPosition));
        var s = t.LossyScale;
        float size = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return g.LevelForScreenHeight(size / dist * lodScale);
    }

    void AddRenderer(MeshRenderer r, Transform t)
    {
        var m = r.sharedMaterial;
        var color = m?.color ?? Color.white;
        if (color.a <= 0f) return;
        var model = WithNormalScale(t.LocalToWorld);
        // Bounding sphere in the world: the mesh's box centre moved, its half diagonal times the longest axis.
        var mesh = r.mesh!;
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        float longest = MathF.Sqrt(1f / MathF.Max(MathF.Min(model.M14, MathF.Min(model.M24, model.M34)), 1e-20f));
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * longest;
        var centre = new Vector3(
            localCentre.X * model.M11 + localCentre.Y * model.M21 + localCentre.Z * model.M31 + model.M41,
            localCentre.X * model.M12 + localCentre.Y * model.M22 + localCentre.Z * model.M32 + model.M42,
            localCentre.X * model.M13 + localCentre.Y * model.M23 + localCentre.Z * model.M33 + model.M43);
        if (!InView(centre, radius)) { Culled++; return; }
        if (mesh.Coarse != null && pixelsPerUnitAtOne > 0f)
        {
            float depth = MathF.Max(Vector3.Dot(centre - cameraPosition, cameraForward), 1e-3f);
            float pixels = radius * 2f * pixelsPerUnitAtOne / depth;
            while (mesh.Coarse != null && pixels < mesh.CoarseBelowPixels) mesh = mesh.Coarse;
        }

        string? texture = m?.texture;
        bool transparent = m != null && m.IsTransparent;
        bool unlit = m != null && m.unlit;
        var batch = lastBatch;
        if (batch == null || batch.Mesh != mesh || batch.Texture != texture || batch.Transparent != transparent || batch.Unlit != unlit)
        {
            var key = (mesh.Id, texture, transparent, unlit);
            if (!batchByKey.TryGetValue(key, out batch))
            {
                batch = new MeshBatch(mesh, texture, transparent, unlit);
                batchByKey.Add(key, batch);
                allBatches.Add(batch);
            }
            lastBatch = batch;
        }
        var uv = m != null ? new Vector4(m.textureOffset, m.textureScale.X, m.textureScale.Y) : new Vector4(0, 0, 1, 1);
        batch.Add(new MeshInstance { model = model, color = color, uvTransform = uv });
        InstanceCount++;
    }
}
