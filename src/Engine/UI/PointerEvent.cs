using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.UI;

/// <summary>What a receiver learns about the pointer; one reused instance per pointer, valid during the call.</summary>
public sealed class PointerEvent
{
    /// <summary>The mouse, when it is not already presented as a finger.</summary>
    public const int MousePointerId = -1;

    /// <summary>The finger id of the touch, or <see cref="MousePointerId"/>.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The element the pointer went down on (the receiver of up and click).</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The topmost raycast target under the pointer at this event.</summary>
    public SceneObject? Hit { get; internal set; }
}
