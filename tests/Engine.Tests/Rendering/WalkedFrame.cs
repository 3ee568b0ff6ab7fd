/*
 * Serves as the yardstick for RenderFrame: the constructor does the whole walk, and AssertSame
 * then compares the result with a gathered frame. Visit goes down from each scene root, handing
 * the governing level-of-detail group and its level to the children, and sorts components into the
 * lists. AddRenderer takes the renderers that pass, tests them against the view, picks the mesh
 * for their size on screen and files them by batch key. The frame passed in must already be
 * gathered, with nothing moved since, because its view test is used during the walk.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Engine.Tests.Rendering;

/// <summary>
/// The frame worked out from scratch by walking every loaded scene, keeping nothing between frames: what the
/// frame gatherer must come to every frame. It takes the view test from a gathered frame of the same moment.
/// </summary>
internal sealed class WalkedFrame
{
    /// <summary>
    /// The key holds what all copies in a batch must share. Colour and texture placement are stored
    /// per copy, so they do not split a batch.
    /// </summary>
    public readonly Dictionary<(Mesh mesh, string? texture, bool transparent, bool unlit), List<MeshInstance>> batches = new();
    public readonly List<ShadowInstance> shadows = new();
    public readonly List<Trail> trails = new();
    public readonly List<ParticleEffect> particles = new();
    public readonly List<WorldText> texts = new();
    public int instanceCount, culled;
    public DirectionalLight? light;

    readonly RenderFrame view;
    readonly Camera? camera;
    /// <summary>
    /// lodScale is the share of the screen height taken by one unit at distance one. Both stay 0
    /// without a camera, and pixelsPerUnitAtOne also without a screen size, which turns the choice
    /// of coarser meshes off.
    /// </summary>
    readonly float lodScale, pixelsPerUnitAtOne;
    readonly Vector3 cameraPosition, cameraForward;

    public WalkedFrame(Runtime runtime, RenderFrame gathered)
    {
        view = gathered;
        camera = Camera.Main;
        var scenes = new List<Scene> { runtime.Scenes.PersistentScene };
        scenes.AddRange(runtime.Scenes.Loaded);
        light = DirectionalLight.Find(scenes);
        if (camera != null)
        {
            cameraPosition = camera.Transform.Position;
            cameraForward = camera.Transform.Forward;
            // A 90 degree view gives 1 / (2 * 1) = 0.5, so on a screen 960 high one unit at
            // distance one covers 480 pixels.
            lodScale = 1f / (2f * MathF.Tan(camera.fieldOfView * Angles.Deg2Rad * 0.5f));
            if (runtime.Input.ScreenWidth > 0 && runtime.Input.ScreenHeight > 0) pixelsPerUnitAtOne = lodScale * runtime.Input.ScreenHeight;
        }
        foreach (var scene in scenes)
            foreach (var root in scene.Roots) Visit(root.Transform, null, 0);
    }

    /// <summary>
    /// An inactive object ends the walk for everything below it. The group and level are passed by
    /// value, so a group found here governs this subtree and not its siblings.
    /// </summary>
    void Visit(Transform t, LodGroup? lod, int lodLevel)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return;
        // The object's own group replaces the inherited one, unless the inherited one has reached
        // the level from which it stands in for all below it. This search runs before the
        // components are judged, so a group also governs renderers listed ahead of it.
        if (lod == null || lodLevel < lod.standInFromLevel)
            foreach (var c in o.Components)
                if (c is LodGroup g && g.IsAlive)
                {
                    lod = g;
                    lodLevel = ChooseLevel(g);
                    break;
                }
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case MeshRenderer r when r.enabled && r.mesh != null && r.IsAlive:
                    // A group with a single level hides nothing. This break leaves the switch, not
                    // the loop, and a renderer skipped here does not count as culled.
                    if (lod != null && lod.LevelCount > 1 && !lod.DrawsAt(r, lodLevel)) break;
                    AddRenderer(r, t);
                    break;
                case BlobShadow b when b.enabled && b.IsAlive:
                    var p = t.Position;
                    float opacity = b.OpacityAt(p.Y);
                    var s = t.LossyScale;
                    // The larger horizontal scale widens the shadow, with the sign ignored for
                    // mirrored objects: radius 0.4 at scale (2, 1, -3) gives 1.2.
                    if (opacity > 0f)
                        shadows.Add(new ShadowInstance { position = new Vector3(p.X, b.groundHeight, p.Z), radius = b.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), opacity = opacity, extents = b.extents });
                    break;
                case Trail tr when tr.IsActiveAndEnabled && tr.PointCount > 0:
                    trails.Add(tr);
                    break;
                // Unlike the other kinds, an effect is not asked whether it is enabled: it is
                // listed as long as it is alive and has particles.
                case ParticleEffect pe when pe.IsAlive && pe.ParticleCount > 0:
                    particles.Add(pe);
                    break;
                case WorldText wt when wt.enabled && wt.IsAlive && wt.text.Length > 0 && wt.color.a > 0f:
                    texts.Add(wt);
                    break;
            }
        }
        foreach (var child in t.Children) Visit(child, lod, lodLevel);
    }

    int ChooseLevel(LodGroup g)
    {
        if (camera == null || g.switchHeights.Length == 0) return 0;
        var t = g.Transform;
        // The floor avoids dividing by zero when the camera sits on the group. Distance is
        // measured straight, not along the view, so turning the camera does not change the level.
        float dist = MathF.Max(0.01f, Vector3.Distance(t.Position, cameraPosition));
        var s = t.LossyScale;
        float size = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return g.LevelForScreenHeight(size / dist * lodScale);
    }

    void AddRenderer(MeshRenderer r, Transform t)
    {
        var m = r.sharedMaterial;
        var color = m?.color ?? Color.white;
        // A fully clear renderer is neither drawn nor counted as culled; one without a material is
        // drawn white.
        if (color.a <= 0f) return;
        var model = RenderFrame.WithNormalScale(t.LocalToWorld);
        var mesh = r.mesh!;
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        // The fourth column holds one over the squared length of each axis, so the smallest entry
        // belongs to the longest axis. Scale (1, 2, 4) gives 1, 0.25 and 0.0625, and the root of 1
        // / 0.0625 is 4. The floor guards against dividing by zero.
        float longest = MathF.Sqrt(1f / MathF.Max(MathF.Min(model.M14, MathF.Min(model.M24, model.M34)), 1e-20f));
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * longest;
        var centre = new Vector3(
            localCentre.X * model.M11 + localCentre.Y * model.M21 + localCentre.Z * model.M31 + model.M41,
            localCentre.X * model.M12 + localCentre.Y * model.M22 + localCentre.Z * model.M32 + model.M42,
            localCentre.X * model.M13 + localCentre.Y * model.M23 + localCentre.Z * model.M33 + model.M43);
        if (!view.InView(centre, radius)) { culled++; return; }
        if (mesh.Coarse != null && pixelsPerUnitAtOne > 0f)
        {
            // Size on screen goes by depth along the view. The floor keeps a renderer level with
            // or behind the camera, but still in view, at a positive depth, where it counts as
            // large and keeps its fine mesh.
            float depth = MathF.Max(Vector3.Dot(centre - cameraPosition, cameraForward), 1e-3f);
            float pixels = radius * 2f * pixelsPerUnitAtOne / depth;
            while (mesh.Coarse != null && pixels < mesh.CoarseBelowPixels) mesh = mesh.Coarse;
        }
        // Made after the mesh is chosen, so a near and a far sphere can fall into different
        // batches.
        var key = (mesh, m?.texture, m != null && m.IsTransparent, m != null && m.unlit);
        if (!batches.TryGetValue(key, out var list)) batches[key] = list = new List<MeshInstance>();
        var uv = m != null ? new Vector4(m.textureOffset, m.textureScale.X, m.textureScale.Y) : new Vector4(0, 0, 1, 1);
        list.Add(new MeshInstance { model = model, color = color, uvTransform = uv });
        instanceCount++;
    }

    /// <summary>Fails unless the gathered frame holds what the walk found: the same copies per batch (in any order, see-through ones farthest first), shadows, trails, effects and texts.</summary>
    public void AssertSame(RenderFrame got, string context)
    {
        var expected = this;
        Assert.True(ReferenceEquals(expected.light, got.Light), $"the light, {context}");
        Assert.True(expected.instanceCount == got.InstanceCount, $"instances {got.InstanceCount}, walked {expected.instanceCount}; {context}");
        Assert.True(expected.culled == got.Culled, $"culled {got.Culled}, walked {expected.culled}; {context}");
        bool seeThrough = false;
        int seen = 0;
        foreach (var b in got.Batches)
        {
            Assert.True(b.Count > 0, $"an empty batch is listed; {context}");
            Assert.False(seeThrough && !b.Transparent, $"an opaque batch after a see-through one; {context}");
            seeThrough |= b.Transparent;
            var key = (b.Mesh, b.Texture, b.Transparent, b.Unlit);
            Assert.True(expected.batches.TryGetValue(key, out var walked), $"batch {b.Mesh.Name} {b.Texture} should not be there; {context}");
            var copies = b.Instances.Take(b.Count).ToArray();
            // Distance is taken to each copy's origin, and equal distances may come in either
            // order. Without a camera no order is asked for.
            if (b.Transparent && got.Camera != null)
            {
                var eye = got.Camera.Transform.Position;
                for (int i = 1; i < copies.Length; i++)
                    Assert.True(Vector3.DistanceSquared(copies[i - 1].model.Translation, eye) >= Vector3.DistanceSquared(copies[i].model.Translation, eye), $"see-through copies farthest first; {context}");
            }
            // Sorting the descriptions makes order irrelevant but still counts duplicates, so a
            // copy drawn twice fails.
            Assert.True(Sorted(walked).SequenceEqual(Sorted(copies)), $"the copies of {b.Mesh.Name} {b.Texture} transparent={b.Transparent} ({copies.Length} against {walked.Count} walked); {context}");
            seen++;
        }
        // The loop has matched each gathered batch to a walked one; the count catches walked
        // batches that were never gathered.
        Assert.True(expected.batches.Count == seen, $"{seen} batches, walked {expected.batches.Count}; {context}");
        Assert.True(Sorted(expected.shadows.Select(Describe)).SequenceEqual(Sorted(got.Shadows.Select(Describe))), $"the shadows; {context}");
        Assert.True(SameSet(expected.trails, got.Trails), $"the trails; {context}");
        Assert.True(SameSet(expected.particles, got.ParticleEffects), $"the particle effects; {context}");
        Assert.True(SameSet(expected.texts, got.Texts), $"the texts; {context}");
    }

    /// <summary>
    /// Items are compared by reference. The counts are needed because SetEquals ignores repeats and
    /// would accept a list that names one trail twice.
    /// </summary>
    static bool SameSet<T>(IReadOnlyCollection<T> a, IReadOnlyCollection<T> b) where T : class =>
        a.Count == b.Count && a.ToHashSet(ReferenceEqualityComparer.Instance).SetEquals(b);

    static List<string> Sorted(IEnumerable<MeshInstance> copies) => Sorted(copies.Select(Describe));

    static List<string> Sorted(IEnumerable<string> items)
    {
        var list = items.ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Every float to its bits: the same arithmetic must give the same numbers exactly.</summary>
    static string Describe(MeshInstance m)
    {
        var floats = new[]
        {
            m.model.M11, m.model.M12, m.model.M13, m.model.M14, m.model.M21, m.model.M22, m.model.M23, m.model.M24,
            m.model.M31, m.model.M32, m.model.M33, m.model.M34, m.model.M41, m.model.M42, m.model.M43, m.model.M44,
            m.color.r, m.color.g, m.color.b, m.color.a, m.uvTransform.X, m.uvTransform.Y, m.uvTransform.Z, m.uvTransform.W,
        };
        return string.Join(",", floats.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));
    }

    static string Describe(ShadowInstance s) =>
        string.Join(",", new[] { s.position.X, s.position.Y, s.position.Z, s.radius, s.opacity, s.extents.X, s.extents.Y }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));
}
