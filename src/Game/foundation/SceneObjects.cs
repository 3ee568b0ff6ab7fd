/*
 * Creates scene objects, empty or copied from a template, at a pose given in world space or
 * relative to a parent. The short overloads fill in a name or a zero pose and end in the full
 * forms, which get their world pose from Place. A copy can be asked for through an object or one
 * of its components: Locate finds the object to copy, and Resolve returns the matching part of the
 * copy. InstantiateUi stands apart and lays out its copy by anchored position and size.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Foundation;

/// <summary>Creates scene objects from templates with a chosen name, pose and parent.</summary>
public static class SceneObjects
{
    public static SceneObject NewSceneObject(string name, Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform)
    {
        var (pos, rot) = Place(position, eulerAngles, parent, localizeTransform);
        var o = SceneObject.Create(name);
        // The pose from Place is in world space, so it is written after parenting and holds
        // whatever the parent's own pose is.
        o.Transform.SetParent(parent, true);
        o.Transform.Position = pos;
        o.Transform.Rotation = rot;
        return o;
    }

    public static SceneObject NewSceneObject(string name, Transform? parent, bool localizeTransform) =>
        NewSceneObject(name, Vector3.Zero, Vector3.Zero, parent, localizeTransform);

    /// <summary>
    /// T may be a scene object or a component; any other type throws in Locate before a copy is
    /// made.
    /// </summary>
    public static T Instantiate<T>(T templateObject, string name, Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform) where T : class
    {
        var (pos, rot) = Place(position, eulerAngles, parent, localizeTransform);
        var (source, path) = Locate(templateObject);
        var copy = SceneObject.Instantiate(source, pos, rot, parent);
        copy.Name = name;
        return Resolve<T>(copy, path);
    }

    public static T Instantiate<T>(T templateObject, string name, Transform? parent, bool localizeTransform) where T : class =>
        Instantiate(templateObject, name, Vector3.Zero, Vector3.Zero, parent, localizeTransform);

    public static T Instantiate<T>(T templateObject, Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform) where T : class =>
        Instantiate(templateObject, NameOf(templateObject), position, eulerAngles, parent, localizeTransform);

    public static T Instantiate<T>(T templateObject, Transform? parent, bool localizeTransform) where T : class =>
        Instantiate(templateObject, NameOf(templateObject), Vector3.Zero, Vector3.Zero, parent, localizeTransform);

    public static T Instantiate<T>(T templateObject) where T : class =>
        Instantiate(templateObject, NameOf(templateObject), Vector3.Zero, Vector3.Zero, null, false);

    /// <summary>Copies a UI template under <paramref name="parent"/>; a negative childIndex keeps it last.</summary>
    public static RectTransform InstantiateUi(SceneObject templateObject, string name, Vector2 anchoredPosition, Vector2 sizeDelta, Vector3 rotation, Transform? parent, int childIndex)
    {
        var rot = Angles.Euler(rotation);
        var copy = SceneObject.Instantiate(templateObject, Vector3.Zero, rot, parent);
        copy.Name = name;
        var rect = copy.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"UI template '{templateObject.Name}' has no RectTransform.");
        rect.anchoredPosition = anchoredPosition;
        rect.sizeDelta = sizeDelta;
        // The index counts among the parent's children, so 0 puts the copy first.
        if (childIndex >= 0) copy.Transform.SetSiblingIndex(childIndex);
        return rect;
    }

    /// <summary>
    /// Without a parent, or with localizeTransform false, the values pass through as world values.
    /// Otherwise the parent's rotation and position apply, but not its scale: under a parent at
    /// (10, 0, 0) whose rotation takes +Z to +X, position (0, 0, 1) becomes (11, 0, 0).
    /// </summary>
    static (Vector3, Quaternion) Place(Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform)
    {
        var rotation = Angles.Euler(eulerAngles);
        if (parent != null && localizeTransform)
        {
            var pr = parent.Rotation;
            // The order of the product matters: the object's own rotation applies first, then the
            // parent's.
            return (parent.Position + Vector3.Transform(position, pr), pr * rotation);
        }
        return (position, rotation);
    }

    static string NameOf(object template) => template switch
    {
        SceneObject o => o.Name,
        Component c => c.Owner.Name,
        _ => throw new ArgumentException($"{template.GetType().Name} cannot be copied."),
    };

    // A component template copies its object; the copy's matching component is found by its index.
    static (SceneObject, int) Locate(object template) => template switch
    {
        SceneObject o => (o, -1),
        Component c => (c.Owner, IndexOf(c)),
        _ => throw new ArgumentException($"{template.GetType().Name} cannot be copied."),
    };

    /// <summary>
    /// Compares by reference, because an object may carry several components of the same type.
    /// </summary>
    static int IndexOf(Component c)
    {
        var list = c.Owner.Components;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    /// <summary>
    /// Relies on the copy listing its components in the template's order: a template at index 2
    /// yields the copy's component 2. An index of -1 stands for an object template, where the copy
    /// itself is the result.
    /// </summary>
    static T Resolve<T>(SceneObject copy, int componentIndex) where T : class
    {
        if (componentIndex < 0) return copy as T ?? throw new InvalidCastException(typeof(T).Name);
        return (T)(object)copy.Components[componentIndex];
    }
}
