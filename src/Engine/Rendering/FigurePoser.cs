using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// Poses a figure built of named parts under an <see cref="Animator"/> ("Figure", "Body", "Head",
/// "Arm L", "Arm R", "Leg L", "Leg R"; missing parts are skipped) from its parameters: walking swings legs
/// and arms with the speed, pushing leans forward with the arms out, falling throws the arms up, dancing
/// hops and turns. Hosts call it before drawing; headless runs never pose, so play is unaffected.
/// </summary>
public static class FigurePoser
{
    const float Deg = MathF.PI / 180f;

    sealed class Rig
    {
        public Part figure, body, head, armL, armR, legL, legR;
        public float walkPhase, dance, push, fall;
        public bool falling;
        public float landAge = LandSquashTime;
        public Vector3 figureScale = Vector3.One;
    }

    /// <summary>How long the squash after a landing (the end of "falling") lasts.</summary>
    const float LandSquashTime = 0.35f;

    struct Part
    {
        public Transform? t;
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 pivot; // local point the part turns about (top of a limb)

        public static Part Of(Transform? t, float pivotUp)
        {
            if (t == null) return default;
            return new Part { t = t, position = t.LocalPosition, rotation = t.LocalRotation, pivot = t.LocalPosition + new Vector3(0, t.LocalScale.Y * pivotUp, 0) };
        }

        /// <summary>Turns the part from its rest pose about its pivot and moves it by <paramref name="offset"/>.</summary>
        public readonly void Set(Quaternion turn, Vector3 offset)
        {
            if (t == null) return;
            t.SetLocalPositionAndRotation(pivot + Vector3.Transform(position - pivot, turn) + offset, turn * rotation);
        }
    }

    public static void Apply(Animator animator, float dt)
    {
        if (!animator.enabled) return;
        var rig = animator.rig as Rig ?? Build(animator);
        if (rig == null) return;
        dt = Math.Clamp(dt, 0f, 0.1f) * animator.speed;
        animator.poseTime += dt;

        float walk = Math.Clamp(animator.GetFloat(animator.walkParameter) / 3f, 0f, 1f);
        // Blend the held poses in and out so switching never snaps.
        rig.dance = Approach(rig.dance, animator.GetBool(animator.danceParameter) ? 1f : 0f, dt * 6f);
        rig.push = Approach(rig.push, animator.GetBool(animator.pushParameter) ? 1f : 0f, dt * 6f);
        bool falling = animator.GetBool(animator.fallParameter);
        if (rig.falling && !falling) rig.landAge = 0f;
        rig.falling = falling;
        rig.landAge = MathF.Min(LandSquashTime, rig.landAge + dt);
        rig.fall = Approach(rig.fall, falling ? 1f : 0f, dt * 8f);
        rig.walkPhase += dt * (5f + 7f * walk);

        float swing = MathF.Sin(rig.walkPhase) * 35f * Deg * walk * (1f - rig.fall);
        float bob = MathF.Abs(MathF.Sin(rig.walkPhase)) * 0.05f * walk;
        float t = animator.poseTime;
        float hop = MathF.Abs(MathF.Sin(t * 7f)) * 0.18f * rig.dance;

        var figureTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 18f * Deg * rig.push)
            * Quaternion.CreateFromAxisAngle(Axes.Up, t * 4f * rig.dance)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * 9f) * 12f * Deg * rig.fall);
        rig.figure.Set(figureTurn, new Vector3(0, bob + hop, 0));
        if (rig.figure.t != null)
        {
            // Landing: squashed flat at once, then back up with a small overshoot.
            float u = rig.landAge / LandSquashTime;
            float squash = u >= 1f ? 0f : MathF.Cos(u * MathF.PI * 1.5f) * (1f - u);
            rig.figure.t.LocalScale = rig.figureScale * new Vector3(1f + 0.3f * squash, 1f - 0.35f * squash, 1f + 0.3f * squash);
        }
        rig.body.Set(Quaternion.CreateFromAxisAngle(Axes.Up, MathF.Sin(rig.walkPhase) * 6f * Deg * walk), Vector3.Zero);
        rig.head.Set(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * 7f) * 10f * Deg * rig.dance), Vector3.Zero);

        // Arms: hang and swing against the legs, reach forward to push, wave up to dance or fall.
        float reach = -85f * Deg * rig.push;
        float raise = -160f * Deg * MathF.Max(rig.fall, rig.dance * (0.75f + 0.25f * MathF.Sin(t * 14f)));
        rig.armL.Set(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing + reach + raise) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -20f * Deg * rig.fall), Vector3.Zero);
        rig.armR.Set(Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing + reach + raise) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * Deg * rig.fall), Vector3.Zero);
        float kick = MathF.Sin(t * 14f) * 25f * Deg * rig.dance;
        rig.legL.Set(Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing + kick) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -12f * Deg * rig.fall), Vector3.Zero);
        rig.legR.Set(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing - kick) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 12f * Deg * rig.fall), Vector3.Zero);
    }

    static float Approach(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    static Rig? Build(Animator animator)
    {
        var root = animator.Transform;
        var figure = Find(root, "Figure");
        var within = figure ?? root;
        var rig = new Rig
        {
            figure = Part.Of(figure, 0f),
            figureScale = figure?.LocalScale ?? Vector3.One,
            body = Part.Of(Find(within, "Body"), 0f),
            head = Part.Of(Find(within, "Head"), 0f),
            armL = Part.Of(Find(within, "Arm L"), 0.5f),
            armR = Part.Of(Find(within, "Arm R"), 0.5f),
            legL = Part.Of(Find(within, "Leg L"), 0.5f),
            legR = Part.Of(Find(within, "Leg R"), 0.5f),
        };
        animator.rig = rig;
        return rig;
    }

    static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Owner.Name == name) return c;
            var deeper = Find(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
