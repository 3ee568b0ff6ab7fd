/*
 * Checks when renderers share a material and when they own one, how shapes built from parts are
 * copied, and that the closed primitive meshes are sound. The first three tests create scene
 * objects and rely on the runtime set up in the constructor. The last one reads mesh data only and
 * follows each primitive through its coarser versions.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Engine.Tests.Rendering;

public sealed class MaterialAndRendererTests
{
    static readonly Color Red = new(1, 0, 0, 1);
    static readonly Color Blue = new(0, 0, 1, 1);

    /// <summary>
    /// Runs before each test. The runtime is not kept in a field, as the tests reach it only
    /// through the static calls that create objects.
    /// </summary>
    public MaterialAndRendererTests()
    {
        var rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
    }

    [Fact]
    public void Material_gives_the_renderer_its_own_copy_once_and_shared_material_does_not()
    {
        var shared = new Material(Color.white, "Body");
        var a = ShapeParts.Create("a", PrimitiveType.Cube, shared);
        var b = ShapeParts.Create("b", PrimitiveType.Cube, shared);

        // This read makes the copy. Later reads return the same one, and from here on
        // sharedMaterial gives it too.
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        own.color = Red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Writing through sharedMaterial edits the common material itself; a is untouched because
        // it already left it.
        b.sharedMaterial!.color = Blue;
        Assert.Equal(Blue, shared.color);
        Assert.Equal(Red, a.material.color);
        Assert.Equal("Body", own.name);

        // Assigning a new shared material drops the own copy: the next read copies the new one.
        var other = new Material(Blue);
        a.sharedMaterial = other;
        Assert.NotSame(other, a.material);
        Assert.Equal(Blue, a.material.color);
    }

    [Fact]
    public void Copies_of_a_template_never_share_their_own_materials()
    {
        var shared = new Material(Color.white);
        var template = ShapeParts.Create("piece", PrimitiveType.Cube, shared, template: true);
        template.material.color = Red; // the template's own copy

        var one = SceneObject.Instantiate(template.Owner).GetComponent<MeshRenderer>()!;
        var two = SceneObject.Instantiate(template.Owner).GetComponent<MeshRenderer>()!;
        // Read through sharedMaterial, since reading material would itself make a copy and blur
        // what the instance was given.
        Assert.Equal(Red, one.sharedMaterial!.color);
        one.material.color = Blue;
        Assert.Equal(Red, two.material.color);
        Assert.Equal(Red, template.sharedMaterial!.color);
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void Composed_shapes_are_child_renderers_and_copy_with_the_template()
    {
        var body = new Material(Blue);
        var root = SceneObject.CreateTemplate("worker");
        ShapeParts.Add(root.Transform, "Body", PrimitiveType.Capsule, body, new Vector3(0, 0.5f, 0), Vector3.One);
        ShapeParts.Add(root.Transform, "Head", PrimitiveType.Sphere, body, new Vector3(0, 1.2f, 0), new Vector3(0.5f));
        // A part added below a template becomes a template as well.
        Assert.True(root.Transform.GetChild(0).Owner.IsTemplate);

        var copy = SceneObject.Instantiate(root, new Vector3(3, 0, 0), Quaternion.Identity, null);
        var renderers = copy.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, renderers.Length);
        // The head comes second because it was added second. Its place is the copy's (3, 0, 0)
        // plus its local (0, 1.2, 0).
        Assert.Equal(new Vector3(3, 1.2f, 0), renderers[1].Transform.Position);
        Assert.Same(Mesh.Sphere, renderers[1].mesh);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Capsule)]
    public void Closed_primitives_fit_the_unit_box_and_face_outwards(PrimitiveType type)
    {
        // Coarse is null on the last version, so each level of detail is checked and not just the
        // finest.
        for (var mesh = Mesh.Get(type); mesh != null; mesh = mesh.Coarse) AssertClosedAndOutward(type, mesh);
    }

    static void AssertClosedAndOutward(PrimitiveType type, Mesh mesh)
    {
        // The extra 0.0001 allows for rounding on the 0.5 limit.
        Assert.All(mesh.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f));
        // Being inside the box is not enough: the top must reach 0.5, to four decimals, or the
        // shape would come out shorter than its scale says.
        Assert.Equal(0.5f, mesh.BoundsMax.Y, 4);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // Points to the side from which a, b, c run counter-clockwise. A triangle without area
            // gives a zero vector, and the strict comparison below fails it too.
            var n = Vector3.Cross(b - a, c - a);
            // Convex shapes around the origin: every face turns away from it (counter-clockwise from outside).
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"{type} triangle {i / 3} faces inwards");
            // The sum is not normalised, as only the sign of the dot product counts.
            var smooth = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(n, smooth) > 0f, $"{type} triangle {i / 3} disagrees with its normals");
        }
    }
}
