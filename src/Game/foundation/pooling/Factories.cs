/*
 * Creation strategies behind one Create call, so a pool can fill itself without knowing how its
 * members are built. One calls a constructor, one builds a scene object around a new component,
 * and one clones a template object. The two scene variants number their objects with a public
 * index that advances after each successful Create.
 */
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Pooling;

public interface IFactory<T>
{
    T Create();
}

/// <summary>Makes plain objects with their parameterless constructor.</summary>
public sealed class Factory<T> : IFactory<T> where T : new()
{
    public T Create() => new();
}

/// <summary>Makes a new active, unparented scene object carrying one T, named with a running index.</summary>
public sealed class ComponentFactory<T> : IFactory<T> where T : Component, new()
{
    public const string DEFAULT_NAME = "Pooled";

    public string name;
    public int index;

    public ComponentFactory() : this(DEFAULT_NAME) { }

    public ComponentFactory(string name) => this.name = name;

    public T Create()
    {
        // The index is read before it rises, so the default name gives Pooled0, then Pooled1.
        var o = SceneObject.Create(name + index);
        var c = o.AddComponent<T>();
        index++;
        return c;
    }
}

/// <summary>Clones a template: inactive, named base name plus running index, under the given parent.</summary>
public sealed class TemplateFactory<T> : IFactory<T> where T : class
{
    public SceneObject templateObject;
    public string name;
    public Transform? parent;
    public int index;

    public TemplateFactory(SceneObject templateObject) : this(templateObject, templateObject.Name, null) { }

    public TemplateFactory(SceneObject templateObject, Transform? parent) : this(templateObject, templateObject.Name, parent) { }

    public TemplateFactory(SceneObject templateObject, string name, Transform? parent)
    {
        this.templateObject = templateObject;
        this.name = name;
        this.parent = parent;
    }

    /// <summary>
    /// T needs only to be a class type, so the component is looked up on the clone instead of
    /// added. A missing one throws before the index rises, so the next call reuses that number.
    /// </summary>
    public T Create()
    {
        var clone = SceneObject.Instantiate(templateObject, templateObject.Transform.Position, templateObject.Transform.Rotation, null);
        clone.Name = name + index;
        clone.Transform.SetParent(parent, true);
        clone.SetActive(false);
        var component = clone.GetComponent<T>()
            ?? throw new InvalidOperationException($"Template '{templateObject.Name}' carries no {typeof(T).Name}.");
        index++;
        return component;
    }
}
