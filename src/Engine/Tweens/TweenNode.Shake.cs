using System.Numerics;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tweens;

internal sealed partial class TweenNode
{
    /// <summary>Draws the offsets the shake passes through: each swings roughly opposite to the last,
    /// turned by up to <see cref="Randomness"/> degrees, shrinking towards the end when fading out. The last
    /// offset is zero so the shake ends on the start value.</summary>
    void BuildShake()
    {
        Points.Clear();
        int count = Math.Max(2, (int)(Vibrato * Duration));
        float maxAngle = Math.Clamp(Randomness, 0f, 180f) * (MathF.PI / 180f);
        var dir = Rng.Visual.OnUnitSphere;
        for (int i = 0; i < count - 1; i++)
        {
            if (i > 0)
            {
                var axisSeed = FullRandomness ? Rng.Visual.OnUnitSphere : Axes.Up;
                var axis = Vector3.Cross(dir, axisSeed);
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, Vector3.UnitX);
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitZ;
                axis = Vector3.Normalize(axis);
                // Harmonic shakes swing back and forth with a smaller, alternating turn.
                float angle = FullRandomness ? Rng.Visual.Range(-maxAngle, maxAngle) : ((i & 1) == 0 ? 1f : -1f) * maxAngle * 0.25f;
                dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(axis, angle)));
            }
            float fade = FadeOut ? (count - 1 - i) / (float)(count - 1) : 1f;
            Points.Add(dir * ShakeStrength * fade);
        }
        Points.Add(Vector3.Zero);
    }

    Vector3 ShakeAt(float e)
    {
        int count = Points.Count;
        if (count == 0 || e >= 1f || e <= 0f) return Vector3.Zero;
        float f = e * count;
        int k = Math.Min((int)f, count - 1);
        var a = k == 0 ? Vector3.Zero : Points[k - 1];
        return Vector3.Lerp(a, Points[k], f - k);
    }
}
