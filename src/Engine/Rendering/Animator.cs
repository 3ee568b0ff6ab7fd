using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// Named bool and float parameters that drive a character's pose; the host reads them when it poses the
/// figure (<see cref="FigurePoser"/>). Unknown names read as false / 0.
/// </summary>
public sealed class Animator : Component, IDrawn
{
    public bool enabled = true;
    /// <summary>Playback speed of the pose animation.</summary>
    public float speed = 1f;

    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    /// <summary>Parameters the host's figure poses follow (see <see cref="FigurePoser"/>).</summary>
    public string walkParameter = "locomotionVelocity";
    public string danceParameter = "dance";
    public string pushParameter = "push";
    public string fallParameter = "falling";

    /// <summary>Time the pose has played, advanced by the host.</summary>
    [RuntimeState] public float poseTime;
    /// <summary>The posed parts and their rest poses, found on first pose.</summary>
    [RuntimeState] internal object? rig;

    [RuntimeState] DrawSlot drawSlot;
    ref DrawSlot IDrawn.Slot => ref drawSlot;
    protected internal override void ActiveChanged(bool active) => RenderRegistry.Sync(this, static d => d.animators);
    protected internal override void Removed() => RenderRegistry.Sync(this, static d => d.animators, leaving: true);

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public IReadOnlyDictionary<string, bool> Bools => bools;
    public IReadOnlyDictionary<string, float> Floats => floats;
}
