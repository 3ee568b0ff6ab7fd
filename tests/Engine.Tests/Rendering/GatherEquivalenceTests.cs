/*
 * Runs a randomly changing scene for hundreds of frames and, after each one, compares what a
 * long-lived RenderFrame gathered with a WalkedFrame built from the same runtime. Every loop turn
 * goes through Change, Step, Gather and AssertSame in that order, so the comparison sees the scene
 * as the step left it. RandomWorld makes the objects, keeps them in one list and draws its targets
 * from that list. Its choices come from a single seeded Random, so the same seed gives the same
 * sequence of draws. The changes made are collected in Done, which ends up in the failure message.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Engine.Tests.Rendering;

/// <summary>
/// The frame gatherer keeps what did not change from one frame to the next. A scene changed at random in
/// every way the game changes one (moves, new parents, switching on and off, destroying, copying, materials,
/// meshes, levels of detail, the camera, the light, a scene reload) must give, every frame, the frame worked
/// out afresh by walking the scenes.
/// </summary>
public sealed class GatherEquivalenceTests
{
    /// <summary>
    /// Seconds per frame, handed both to the runtime's step and to the gatherer so that the two
    /// agree on the time passed. 400 frames make about 6.7 seconds of play.
    /// </summary>
    const float Step = 1f / 60f;

    /// <summary>
    /// Each seed is a run of its own with a new runtime. In 400 frames the scene reload comes
    /// twice, at frames 149 and 299.
    /// </summary>
    [Theory]
    [InlineData(1, 400)]
    [InlineData(2, 400)]
    [InlineData(3, 400)]
    [InlineData(4, 400)]
    [InlineData(5, 400)]
    public void Every_frame_matches_the_scenes_walked_afresh(int seed, int frames)
    {
        // The runtime must exist before the world is filled: SceneObject.Create and
        // Runtime.Current are used below without being handed rt.
        var rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        // The level's builder does nothing, so RandomWorld is the only source of objects and a
        // reload leaves just the persistent ones.
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        var world = new RandomWorld(new Random(seed));
        world.Populate(60);
        // Both frames live through the whole loop, because only a reused frame can hold something
        // stale. The second one gathers at frames 40, 81, 122 and so on, so it has 41 frames of
        // changes to catch up on, and the first one misses those turns.
        var frame = new RenderFrame();
        var second = new RenderFrame();
        for (int f = 0; f < frames; f++)
        {
            world.Change(f);
            rt.Step(Step);
            // Now and then another frame gathers the same scenes, as a tool beside the window would.
            var gathered = f % 41 == 40 ? second : frame;
            gathered.Gather(rt, Step);
            // The message names the seed, the frame and the changes just made, which is enough to
            // run to the same point again.
            new WalkedFrame(rt, gathered).AssertSame(gathered, $"seed {seed}, frame {f}, after: {world.Done}");
        }
    }

    /// <summary>A scene of loose shapes, nested ones, level-of-detail groups, figures and effects, and the changes made to it.</summary>
    sealed class RandomWorld(Random rng)
    {
        /// <summary>
        /// What the random changes may pick: each object from Create and each copied figure with
        /// all its descendants. Camera, lights and template are not in it, so no random destroy
        /// hits them. Destroyed entries stay until Any clears them out.
        /// </summary>
        readonly List<SceneObject> objects = new();
        /// <summary>
        /// Opaque, see-through, textured and unlit materials, each used by many renderers at once.
        /// The changes below write colours only through a renderer's own copy, so these five keep
        /// their values for the whole run.
        /// </summary>
        readonly Material[] shared =
        {
            new(Color.white), new(new Color(1, 0, 0)), new(new Color(0, 0, 1, 0.5f)),
            new(new Color(0, 1, 0)) { texture = "grain" }, new(new Color(1, 1, 0)) { unlit = true },
        };
        /// <summary>
        /// The null at the end lets a mesh change leave a renderer without a mesh. Create turns it
        /// into a cube, so a new renderer is a cube in two cases out of seven.
        /// </summary>
        readonly Mesh?[] meshes = { Mesh.Cube, Mesh.Sphere, Mesh.Capsule, Mesh.Cylinder, Mesh.Cone, Mesh.Plane, null };
        SceneObject? template;
        /// <summary>
        /// After a reload these fields still point at components that are gone, so they are tested
        /// with Component.Exists before use.
        /// </summary>
        Camera? camera;
        DirectionalLight? sun, lamp;

        /// <summary>The changes of the last frame, for a failure's message.</summary>
        public string Done { get; private set; } = "";

        /// <summary>
        /// The template has to come first, since Copy instantiates it. A count of 60 gives 60 loose
        /// things and 15 figures.
        /// </summary>
        public void Populate(int count)
        {
            MakeTemplate();
            MakeCameraAndLights();
            for (int i = 0; i < count; i++) Create();
            for (int i = 0; i < count / 4; i++) Copy();
        }

        void MakeTemplate()
        {
            // A figure with a level-of-detail group over its parts, and a carried stack whose group stands in.
            template = SceneObject.CreateTemplate("worker");
            template.AddComponent<Animator>().SetFloat("locomotionVelocity", 2f);
            template.AddComponent<BlobShadow>();
            var figure = SceneObject.CreateTemplate("Figure", template.Transform);
            var body = ShapeParts.Add(figure.Transform, "Body", PrimitiveType.Capsule, shared[0], new Vector3(0, 0.6f, 0), new Vector3(0.4f, 0.5f, 0.3f));
            var head = ShapeParts.Add(figure.Transform, "Head", PrimitiveType.Sphere, shared[1], new Vector3(0, 1.1f, 0), new Vector3(0.3f, 0.3f, 0.3f));
            var arm = ShapeParts.Add(figure.Transform, "Arm L", PrimitiveType.Cylinder, shared[0], new Vector3(-0.3f, 0.6f, 0), new Vector3(0.1f, 0.4f, 0.1f));
            var leg = ShapeParts.Add(figure.Transform, "Leg R", PrimitiveType.Cube, shared[0], new Vector3(0.1f, 0.2f, 0), new Vector3(0.14f, 0.4f, 0.16f));
            var far = ShapeParts.Add(figure.Transform, "Far", PrimitiveType.Cube, shared[0], new Vector3(0, 0.6f, 0), new Vector3(0.4f, 1.2f, 0.3f));
            var lod = template.AddComponent<LodGroup>();
            // Body and Head belong to both level 0 and level 1, so a renderer can stay shown while
            // the level changes. Three levels need two switch heights.
            lod.SetLevels(new[] { body, head, arm, leg }, new[] { body, head }, new[] { far });
            lod.switchHeights = new[] { 0.08f, 0.03f };
            var pack = SceneObject.CreateTemplate("Backpack", figure.Transform);
            pack.Transform.LocalPosition = new Vector3(0, 0.7f, -0.3f);
            var run = ShapeParts.Add(pack.Transform, "Run", PrimitiveType.Cube, shared[1], new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.6f, 0.3f));
            var stack = pack.AddComponent<LodGroup>();
            // Level 0 lists nothing, so close up the pieces show through their own groups. From
            // level 1 on, Run stands in for them.
            stack.SetLevels(Array.Empty<MeshRenderer>(), new[] { run });
            stack.switchHeights = new[] { 0.05f };
            stack.standInFromLevel = 1;
            for (int i = 0; i < 3; i++)
            {
                var piece = SceneObject.CreateTemplate("piece", pack.Transform);
                piece.Transform.LocalPosition = new Vector3(0, 0.2f * i, 0);
                var near = ShapeParts.Add(piece.Transform, "near", PrimitiveType.Sphere, shared[i % 2], Vector3.Zero, new Vector3(0.3f, 0.2f, 0.3f));
                var coarse = ShapeParts.Add(piece.Transform, "coarse", PrimitiveType.Cube, shared[i % 2], Vector3.Zero, new Vector3(0.3f, 0.2f, 0.3f));
                // Each piece has its own group beneath the stack's group, which gives the gatherer
                // groups nested in groups to resolve.
                var own = piece.AddComponent<LodGroup>();
                own.SetLevels(new[] { near }, new[] { coarse });
                own.switchHeights = new[] { 0.04f };
            }
        }

        /// <summary>
        /// Called at the start and again from Change after a reload has taken the camera. The lamp
        /// starts switched off, so at first only the sun is on.
        /// </summary>
        void MakeCameraAndLights()
        {
            var eye = SceneObject.Create("camera");
            camera = eye.AddComponent<Camera>();
            MoveCamera();
            sun = SceneObject.Create("sun").AddComponent<DirectionalLight>();
            lamp = SceneObject.Create("lamp").AddComponent<DirectionalLight>();
            lamp.enabled = false;
        }

        /// <summary>
        /// The position is set before LookAt, which turns the camera from where it stands. Objects
        /// are spread wider than the points looked at, so views differ in what they leave out.
        /// </summary>
        void MoveCamera()
        {
            if (!Component.Exists(camera)) return;
            var t = camera!.Transform;
            t.Position = new Vector3(Range(-10, 10), Range(3, 30), Range(-25, 0));
            t.LookAt(new Vector3(Range(-5, 5), 0, Range(0, 20)));
            camera.fieldOfView = Range(30, 70);
        }

        /// <summary>
        /// Gives lo up to, but not including, hi before rounding: Range(-10, 10) with a draw of
        /// 0.25 is -5. Each call uses up a draw, so adding or removing one anywhere shifts all
        /// later choices of a seed.
        /// </summary>
        float Range(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        /// <summary>
        /// The list must not be empty, as the index would then be out of range; Any checks this
        /// before it calls.
        /// </summary>
        T Pick<T>(IReadOnlyList<T> list) => list[rng.Next(list.Count)];
        Vector3 Spot() => new(Range(-30, 30), Range(-1, 4), Range(-10, 60));

        /// <summary>
        /// Clears out dead objects, then picks one, or gives null when none is left. An object
        /// already told to go may still be alive here, which is why parenting and persistence also
        /// look at IsDestroying.
        /// </summary>
        SceneObject? Any()
        {
            objects.RemoveAll(o => !o.IsAlive);
            return objects.Count > 0 ? Pick(objects) : null;
        }

        void Create()
        {
            var parent = rng.Next(3) == 0 ? Any() : null;
            var o = SceneObject.Create("thing", parent?.Transform);
            o.Transform.LocalPosition = parent != null ? new Vector3(Range(-2, 2), Range(0, 2), Range(-2, 2)) : Spot();
            o.Transform.LocalScale = new Vector3(Range(0.2f, 3), Range(0.2f, 3), Range(0.2f, 3));
            // Six in ten things are mesh renderers; a shadow, a text, a trail and a particle
            // effect get one in ten each.
            int kind = rng.Next(10);
            if (kind < 6)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.mesh = Pick(meshes) ?? Mesh.Cube;
                r.sharedMaterial = Pick(shared);
                // One in four gets a second renderer on the same object, so the renderer changes
                // below loop over GetComponents instead of taking the first.
                if (rng.Next(4) == 0) o.AddComponent<MeshRenderer>().mesh = Mesh.Sphere;
            }
            else if (kind == 6) o.AddComponent<BlobShadow>().extents = rng.Next(2) == 0 ? Vector2.Zero : new Vector2(0.3f, 0.6f);
            else if (kind == 7)
            {
                var text = o.AddComponent<WorldText>();
                text.text = rng.Next(3) == 0 ? "" : "+12";
            }
            else if (kind == 8) o.AddComponent<Trail>();
            else
            {
                var effect = o.AddComponent<ParticleEffect>();
                effect.loop = true;
                effect.Play();
            }
            objects.Add(o);
        }

        void Copy()
        {
            var parent = rng.Next(4) == 0 ? Any() : null;
            var copy = SceneObject.Instantiate(template!, Spot(), Quaternion.CreateFromAxisAngle(Axes.Up, Range(0, 6)), parent?.Transform);
            objects.Add(copy);
            // Lists the parts as well, so later changes can move, reparent or destroy pieces
            // inside a figure and not just the whole of it.
            AddTree(copy.Transform);
        }

        /// <summary>
        /// Adds everything below t but not t itself, which the caller has already listed.
        /// </summary>
        void AddTree(Transform t)
        {
            foreach (var c in t.Children)
            {
                objects.Add(c.Owner);
                AddTree(c);
            }
        }

        public void Change(int frame)
        {
            var done = new List<string>();
            // A missing camera comes back with a chance of one in ten per frame, so several frames
            // without a camera are usually compared too.
            if (!Component.Exists(camera) && rng.Next(10) == 0)
            {
                MakeCameraAndLights();
                done.Add("new camera and lights");
            }
            int changes = 1 + rng.Next(6);
            for (int i = 0; i < changes; i++) done.Add(ChangeOne());
            // Walking figures and a camera that pans and zooms now and then, as in play.
            foreach (var o in objects)
                if (o.IsAlive && o.GetComponent<Animator>() is { } a)
                {
                    if (rng.Next(3) == 0) o.Transform.LocalPosition += new Vector3(Range(-0.2f, 0.2f), 0, Range(-0.2f, 0.2f));
                    if (rng.Next(20) == 0) a.SetBool("dance", !a.GetBool("dance"));
                }
            // Load only asks for the reload, and the Step that follows Change carries it out.
            // Objects made persistent by case 18 live through it.
            if (frame % 150 == 149)
            {
                // A scene reload: everything but the persistent objects goes at the end of the frame.
                Runtime.Current.Scenes.Load("Level");
                done.Add("reload");
            }
            Done = string.Join("; ", done);
        }

        string ChangeOne()
        {
            var o = Any();
            // Below 30 listed objects every change is a Create. That refills the world after a
            // reload or a run of destroys before other changes resume.
            if (o == null || objects.Count < 30) { Create(); return "create"; }
            var t = o.Transform;
            // All 24 numbers are equally likely. Cases 3 and 4 share one body, so reparenting
            // comes up twice as often, and default stands for 23 alone.
            switch (rng.Next(24))
            {
                case 0: t.LocalPosition = t.Parent != null ? new Vector3(Range(-2, 2), Range(0, 2), Range(-2, 2)) : Spot(); return $"move {o.Name}";
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(Range(0, 6), Range(-1, 1), Range(-1, 1)); return $"turn {o.Name}";
                // One time in eight the scale is multiplied by zero, which squeezes the object and
                // what hangs below it to nothing.
                case 2: t.LocalScale = new Vector3(Range(0.1f, 3), Range(0.1f, 3), Range(0.1f, 3)) * (rng.Next(8) == 0 ? 0f : 1f); return $"scale {o.Name}";
                case 3:
                case 4:
                {
                    var parent = rng.Next(4) == 0 ? null : Any();
                    // A parent from below t would close a loop in the tree, and one about to be
                    // destroyed is refused too. The draws are spent and the message says nothing
                    // was done.
                    if (parent != null && (parent.Transform.IsChildOf(t) || parent.IsDestroying)) return "no parent";
                    // The second argument is tossed as well, so both ways of reparenting are run.
                    t.SetParent(parent?.Transform, rng.Next(2) == 0);
                    return $"parent {o.Name} under {parent?.Name ?? "nothing"}";
                }
                case 5: o.SetActive(!o.ActiveSelf); return $"active {o.Name} {o.ActiveSelf}";
                case 6:
                    foreach (var r in o.GetComponents<MeshRenderer>()) r.enabled = !r.enabled;
                    return $"enable {o.Name}";
                case 7:
                    foreach (var r in o.GetComponents<MeshRenderer>()) r.mesh = Pick(meshes);
                    return $"mesh {o.Name}";
                case 8:
                    foreach (var r in o.GetComponents<MeshRenderer>()) r.sharedMaterial = rng.Next(6) == 0 ? null : Pick(shared);
                    return $"material {o.Name}";
                case 9:
                {
                    foreach (var r in o.GetComponents<MeshRenderer>())
                    {
                        // The first read of material gives the renderer its own copy and later
                        // reads return that same copy. From then on the colour changes in place,
                        // with no new material assigned that would announce it.
                        var m = r.material;
                        // 1 stands twice among the four alphas, so half the colours are opaque, a
                        // quarter see-through and a quarter fully clear.
                        m.color = new Color(Range(0, 1), Range(0, 1), Range(0, 1), Pick(new[] { 1f, 1f, 0.5f, 0f }));
                        m.texture = rng.Next(3) == 0 ? "grain" : null;
                        m.unlit = rng.Next(4) == 0;
                        m.textureOffset = new Vector2(Range(0, 1), 0);
                    }
                    return $"own colour {o.Name}";
                }
                case 10: o.Destroy(); return $"destroy {o.Name}";
                case 11: Create(); return "create";
                case 12: Copy(); return "copy a figure";
                case 13:
                {
                    var lod = o.AddComponent<LodGroup>();
                    var under = o.GetComponentsInChildren<MeshRenderer>(true);
                    // Keeps about two in three of the renderers below. ToArray fixes the choice;
                    // left lazy, the query would draw again each time it was read.
                    lod.renderers = under.Where(_ => rng.Next(3) > 0).ToArray();
                    // One level from 0 to 2 for each renderer, at the same index as in renderers.
                    lod.levelOf = lod.renderers.Select(_ => rng.Next(3)).ToArray();
                    // There may be fewer heights than the levels call for, even none, so the
                    // gatherer also meets groups whose two arrays do not match up.
                    lod.switchHeights = Pick(new[] { Array.Empty<float>(), new[] { 0.05f }, new[] { 0.2f, 0.04f } });
                    // int.MaxValue lies above any level handed out here, so such a group does not
                    // stand in; 0 makes it stand in from the nearest level.
                    lod.standInFromLevel = Pick(new[] { int.MaxValue, 1, 2, 0 });
                    return $"group on {o.Name}";
                }
                case 14:
                    if (o.GetComponent<LodGroup>() is { } g) { o.RemoveComponent(g); return $"group off {o.Name}"; }
                    return "no group";
                case 15:
                    if (o.GetComponentInParent<LodGroup>() is { } h) { h.standInFromLevel = Pick(new[] { int.MaxValue, 1, 0 }); return $"stand in {h.Name}"; }
                    return "no group above";
                case 16: MoveCamera(); return "camera";
                case 17:
                    // The lamp is tossed separately, so over time both lights, either one or
                    // neither are on.
                    if (Component.Exists(sun)) sun!.enabled = !sun.enabled;
                    if (rng.Next(2) == 0 && Component.Exists(lamp)) lamp!.enabled = !lamp.enabled;
                    return "lights";
                case 18:
                    if (t.Parent == null && !o.IsDestroying) { o.MakePersistent(); return $"persistent {o.Name}"; }
                    return "not a root";
                case 19:
                    // Removes only the first renderer, so an object with two still shows the
                    // other. An object with none gets one without a material being set.
                    if (o.GetComponent<MeshRenderer>() is { } gone) { o.RemoveComponent(gone); return $"renderer off {o.Name}"; }
                    o.AddComponent<MeshRenderer>().mesh = Pick(meshes);
                    return $"renderer on {o.Name}";
                // Changes the order in which siblings are met, while nothing moves.
                case 20: t.SetSiblingIndex(rng.Next(4)); return $"sibling {o.Name}";
                case 21:
                    if (o.GetComponent<WorldText>() is { } text) { text.color = text.color.WithAlpha(Pick(new[] { 0f, 1f })); text.enabled = rng.Next(3) > 0; }
                    if (o.GetComponent<BlobShadow>() is { } shadow) { shadow.enabled = !shadow.enabled; shadow.radius = Range(0.1f, 1); }
                    return $"text or shadow {o.Name}";
                case 22:
                    // Brings back what a reload took, one piece per call: first the camera, then
                    // the sun. Once a camera exists, Change no longer remakes the set, so the sun
                    // has to return through here.
                    if (!Component.Exists(camera))
                    {
                        camera = SceneObject.Create("camera").AddComponent<Camera>();
                        MoveCamera();
                        return "new camera";
                    }
                    if (!Component.Exists(sun)) { sun = SceneObject.Create("sun").AddComponent<DirectionalLight>(); return "new sun"; }
                    camera!.Transform.Position += new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
                    return "camera nudged";
                default:
                    if (o.GetComponentInParent<LodGroup>() is { } l && l.renderers.Length > 0)
                    {
                        // The new array has one entry per renderer, as levelOf runs alongside
                        // renderers.
                        l.levelOf = l.renderers.Select(_ => rng.Next(3)).ToArray();
                        return $"levels of {l.Name}";
                    }
                    return "no levels";
            }
        }
    }
}
