/*
 * Serves the tests as a behaviour that writes "name:hook" into a shared journal and carries fields
 * of several kinds for the copying tests to fill.
 */
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Static, so it gathers notes from probes of different runtimes and keeps them between tests;
    /// a test class that compares it must clear it first.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string tag = "";
    public Probe? buddy;
    public SceneObject? target;
    public List<Probe> friends = new();
    public int[] numbers = { 1, 2 };
    public object? anything;
    public readonly List<string> owned = new();
    public Action? callback;

    /// <summary>
    /// Falls back to the object's name while the tag is empty, as it is for Created and Activated
    /// when a test sets the tag after AddComponent.
    /// </summary>
    void Note(string hook) => Journal.Add($"{(tag.Length > 0 ? tag : Owner.Name)}:{hook}");

    protected internal override void Created() => Note("Created");
    protected internal override void Activated() => Note("Activated");
    protected internal override void Started() => Note("Started");
    protected internal override void Frame() => Note("Frame");
    protected internal override void LateFrame() => Note("LateFrame");
    protected internal override void Deactivated() => Note("Deactivated");
    protected internal override void Destroyed() => Note("Destroyed");
}
