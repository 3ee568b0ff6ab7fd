using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tweens;

/// <summary>
/// The state of one tween or sequence. Nodes are pooled by the <see cref="TweenSystem"/>; handles carry
/// the generation they were issued for, so a handle to a recycled node is simply no longer active.
/// </summary>
internal sealed partial class TweenNode
{
    internal int Generation;
    internal bool InPool;
    internal int BornFrame;
    internal bool Running;
    internal TweenKind Kind;

    // What the tween drives, and what it is registered with for kill and query.
    internal object? Target;
    internal Transform? Transform;
    internal IColorTarget? ColorTarget;
    internal IAlphaTarget? AlphaTarget;
    internal Action<float>? FloatSetter;
    SceneObject? drivenObject;
    Component? drivenComponent;
    SceneObject? targetObject;
    Component? targetComponent;

    // Settings.
    internal float Duration;
    internal float Delay;
    internal Ease Ease = Eases.Default;
    internal AnimationCurve? Curve;
    internal int Loops = 1;
    internal LoopMode LoopMode;
    internal bool Unscaled;
    internal Action? OnUpdate;
    internal Action? OnComplete;

    // Progress.
    internal double Elapsed;
    internal bool Started;

    // Values.
    internal Vector3 From, To;
    internal Quaternion FromRotation, ToRotation;
    internal Color FromColor, ToColor;
    internal float FromValue, ToValue;
    internal float JumpHeight;
    internal int JumpCount;
    internal bool Snapping;
    internal PathMode PathMode;
    internal int Resolution;
    internal Vector3 ShakeStrength;
    internal int Vibrato;
    internal float Randomness;
    internal bool FadeOut;
    internal bool FullRandomness;
    internal readonly List<Vector3> Points = new();
    readonly List<Vector3> samples = new();
    readonly List<float> distances = new();
    int lastSegment;

    // Sequence layout and the state of a node inside a sequence.
    internal readonly List<TweenNode> Children = new();
    internal TweenNode? Parent;
    internal float Cursor;
    internal float LastAppendStart;
    internal float SequenceStart;
    internal double LastLocal = -1;
    internal bool CompletedInLoop;
    internal bool Dropped;
    int lastLoop;

    internal void SetDriven(Transform transform)
    {
        Transform = transform;
        Target = transform;
        drivenObject = transform.Owner;
    }

    internal void SetDriven(object driven)
    {
        drivenComponent = driven as Component;
        drivenObject = driven as SceneObject;
        Target = driven;
    }

    internal void SetTarget(object? target)
    {
        Target = target;
        targetComponent = target as Component;
        targetObject = target as SceneObject ?? (target as Transform)?.Owner;
    }

    /// <summary>True once what the tween drives or is registered with has been destroyed.</summary>
    internal bool IsDead =>
        (drivenObject != null && !drivenObject.IsAlive) ||
        (drivenComponent != null && !drivenComponent.IsAlive) ||
        (targetObject != null && !targetObject.IsAlive) ||
        (targetComponent != null && !targetComponent.IsAlive);

    /// <summary>Length of one play through all loops; endless loops have no end.</summary>
    internal double TotalSpan => Loops < 0 ? (Duration > 0f ? double.PositiveInfinity : 0) : (double)Duration * Loops;

    /// <summary>How long the node lasts inside a sequence, where endless loops count as one.</summary>
    internal float SpanInSequence => Duration * Math.Max(Loops, 1);

    /// <summary>Captures start values; runs when the tween (or its place in a sequence) is first reached.</summary>
    internal void Begin()
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
            case TweenKind.MoveY: From = Transform!.Position; break;
            case TweenKind.LocalMove: From = Transform!.LocalPosition; break;
            case TweenKind.Scale:
            case TweenKind.ShakeScale: From = Transform!.LocalScale; break;
            case TweenKind.Rotate: FromRotation = Transform!.Rotation; break;
            case TweenKind.Color: FromColor = ColorTarget!.TweenColor; break;
            case TweenKind.Alpha: FromValue = AlphaTarget!.TweenAlpha; break;
            case TweenKind.Path: From = Transform!.Position; BuildPath(); break;
            case TweenKind.Sequence: LayOut(); break;
        }
        if (Kind == TweenKind.ShakeScale) BuildShake();
    }

    /// <summary>Applies the value at <paramref name="time"/> seconds after the delay, loops included.</summary>
    internal void ApplyTime(double time)
    {
        int loop = 0;
        double local = time;
        if (Duration > 0f)
        {
            // Inside a sequence an endless tween plays once.
            int lastLoopIndex = Loops < 0 && Parent == null ? int.MaxValue : Math.Max(Loops, 1) - 1;
            double loopsDone = Math.Floor(time / Duration);
            if (loopsDone > lastLoopIndex) { loop = lastLoopIndex; local = Duration; }
            else { loop = (int)loopsDone; local = time - loop * (double)Duration; }
        }
        float p = Duration > 0f ? (float)(local / Duration) : 1f;
        if (LoopMode == LoopMode.BackAndForth && (loop & 1) == 1) p = 1f - p;

        if (Kind == TweenKind.Sequence && loop != lastLoop) TurnLoop(loop);
        ApplyFraction(EaseAt(p));
    }

    float EaseAt(float p) => Curve != null ? Curve.Evaluate(Math.Clamp(p, 0f, 1f)) : Eases.Evaluate(Ease, p);

    void ApplyFraction(float e)
    {
        switch (Kind)
        {
            case TweenKind.Move: Transform!.Position = Mix(From, To, e); break;
            case TweenKind.LocalMove: Transform!.LocalPosition = Mix(From, To, e); break;
            case TweenKind.MoveY:
            {
                var p = Transform!.Position;
                p.Y = Mix(From.Y, To.Y, e);
                Transform.Position = p;
                break;
            }
            case TweenKind.Scale: Transform!.LocalScale = Mix(From, To, e); break;
            case TweenKind.Rotate: Transform!.Rotation = Quaternion.Slerp(FromRotation, ToRotation, e); break;
            case TweenKind.Jump: Transform!.Position = JumpAt(e); break;
            case TweenKind.Path: Transform!.Position = PathAt(e); break;
            case TweenKind.ShakeScale: Transform!.LocalScale = From + ShakeAt(e); break;
            case TweenKind.Color: ColorTarget!.TweenColor = Mix(FromColor, ToColor, e); break;
            case TweenKind.Alpha: AlphaTarget!.TweenAlpha = Mix(FromValue, ToValue, e); break;
            case TweenKind.Float: FloatSetter!(Mix(FromValue, ToValue, e)); break;
            case TweenKind.Callback: break;
            case TweenKind.Sequence: ApplyChildren((double)e * Duration); break;
        }
    }

    Vector3 JumpAt(float e)
    {
        var p = Mix(From, To, e);
        float along = e * JumpCount;
        float u = along - MathF.Floor(along);
        // Each hop is a parabola rising to the height halfway and landing at its end.
        if (JumpCount > 0 && e > 0f && e < 1f) p.Y += JumpHeight * 4f * u * (1f - u);
        if (Snapping) p = new Vector3(Snap(p.X), Snap(p.Y), Snap(p.Z));
        return p;
    }

    // Weighted sums land exactly on the start at 0 and on the end at 1.
    static float Mix(float a, float b, float e) => a * (1f - e) + b * e;
    static Vector3 Mix(Vector3 a, Vector3 b, float e) => a * (1f - e) + b * e;
    static Color Mix(Color a, Color b, float e) =>
        new(Mix(a.r, b.r, e), Mix(a.g, b.g, e), Mix(a.b, b.b, e), Mix(a.a, b.a, e));

    static float Snap(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);

    internal void ResetState()
    {
        Running = false;
        Kind = default;
        Target = null; Transform = null; ColorTarget = null; AlphaTarget = null; FloatSetter = null;
        drivenObject = null; drivenComponent = null; targetObject = null; targetComponent = null;
        Duration = 0f; Delay = 0f; Ease = Eases.Default; Curve = null; Loops = 1; LoopMode = LoopMode.Restart;
        Unscaled = false; OnUpdate = null; OnComplete = null;
        Elapsed = 0; Started = false;
        From = To = default; FromRotation = ToRotation = Quaternion.Identity; FromColor = ToColor = default;
        FromValue = ToValue = 0f; JumpHeight = 0f; JumpCount = 0; Snapping = false;
        PathMode = PathMode.Linear; Resolution = 0;
        ShakeStrength = default; Vibrato = 0; Randomness = 0f; FadeOut = false; FullRandomness = false;
        Points.Clear(); samples.Clear(); distances.Clear(); lastSegment = 0;
        Children.Clear(); Parent = null; Cursor = 0f; LastAppendStart = 0f; SequenceStart = 0f;
        LastLocal = -1; CompletedInLoop = false; Dropped = false; lastLoop = 0;
    }
}
