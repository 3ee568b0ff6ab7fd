using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Rendering;

/// <summary>Builds simple figures out of primitives: each part is a child object with its own renderer.</summary>
public static class ShapeParts
{
    /// <summary>
    /// Adds a child under <paramref name="parent"/> (a template child when the parent is a template) drawing
    /// <paramref name="mesh"/> at the given local pose with <paramref name="material"/> shared.
    /// </summary>
    public static MeshRenderer Add(Transform parent, string name, Mesh mesh, Material material,
        Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null)
    {
        var part = parent.Owner.IsTemplate ? SceneObject.CreateTemplate(name, parent) : SceneObject.Create(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = localScale;
        part.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    public static MeshRenderer Add(Transform parent, string name, PrimitiveType shape, Material material,
        Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null) =>
        Add(parent, name, Mesh.Get(shape), material, localPosition, localScale, localRotation);

    /// <summary>A new object (template or live) with one renderer of the shape on itself.</summary>
    public static MeshRenderer Create(string name, PrimitiveType shape, Material material, bool template = false, Transform? parent = null)
    {
        var o = template ? SceneObject.CreateTemplate(name, parent) : SceneObject.Create(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Get(shape);
        r.sharedMaterial = material;
        return r;
    }
}
