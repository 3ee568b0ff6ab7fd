/*
 * Lets a node follow a path at even speed. Begin calls BuildPath once From is captured, which
 * fills samples and distances; ApplyFraction then calls PathAt with the eased fraction. The two
 * lists must stay the same length, as PathAt uses one index for both.
 */
using System.Numerics;

namespace MosaicCrew.Engine.Tweens;

internal sealed partial class TweenNode
{
    /// <summary>Builds the polyline from the start position through every point, with cumulative lengths
    /// so the tween runs at one speed along the whole path.</summary>
    void BuildPath()
    {
        samples.Clear();
        distances.Clear();
        lastSegment = 0;
        samples.Add(From);
        if (PathMode == PathMode.Smooth && Points.Count > 0)
        {
            int steps = Math.Max(1, Resolution);
            int n = Points.Count + 1;
            for (int j = 0; j < n - 1; j++)
            {
                // The end segments have no outer neighbour, so the clamped index repeats the first
                // or last point.
                var p0 = Control(Math.Max(j - 1, 0));
                var p1 = Control(j);
                var p2 = Control(j + 1);
                var p3 = Control(Math.Min(j + 2, n - 1));
                for (int s = 1; s <= steps; s++)
                    samples.Add(s == steps ? p2 : CatmullRom(p0, p1, p2, p3, s / (float)steps));
            }
        }
        else
        {
            for (int i = 0; i < Points.Count; i++) samples.Add(Points[i]);
        }

        float total = 0f;
        distances.Add(0f);
        for (int i = 1; i < samples.Count; i++)
        {
            total += Vector3.Distance(samples[i - 1], samples[i]);
            distances.Add(total);
        }
    }

    Vector3 Control(int index) => index == 0 ? From : Points[index - 1];

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    Vector3 PathAt(float e)
    {
        int last = samples.Count - 1;
        // Fractions beyond either end, as back eases give, stop at the end points.
        if (e >= 1f || last <= 0) return samples[last];
        if (e <= 0f) return samples[0];
        float total = distances[last];
        if (total <= 0f) return samples[last];
        float d = e * total;

        // The search resumes from the last segment found, and steps either way because eases and
        // loops can run backwards.
        int i = Math.Clamp(lastSegment, 0, last - 1);
        while (i > 0 && distances[i] > d) i--;
        while (i < last - 1 && distances[i + 1] < d) i++;
        lastSegment = i;

        float length = distances[i + 1] - distances[i];
        // With distances 0, 2, 6 and e = 0.5, d is 3, so i is 1 and t is (3 - 2) / 4 = 0.25.
        float t = length > 0f ? (d - distances[i]) / length : 1f;
        return Vector3.Lerp(samples[i], samples[i + 1], t);
    }
}
