/*
 * Follows floating texts from request to return: the manager takes one from its pool, it rises and
 * fades for a second while facing along the camera's view, then goes back inactive. The
 * constructor builds the camera and a manager copied from a template, and time passes only through
 * `f.Host`. The pool's `members` holds all its texts and `unavailable` those in flight, which is
 * how the tests see growth, reuse and return. The last test also measures memory per stretch of
 * payments.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Global;

namespace MosaicCrew.Tests.Global;

public sealed class FloatingTextTests
{
    readonly ServicesFixture f = new();
    readonly FloatingTextManager manager;
    readonly Camera camera;

    public FloatingTextTests()
    {
        var cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        camera = cameraObject.AddComponent<Camera>();
        // `Setup` is called on a template, and the manager under test is the copy, so the copy
        // must carry over the text template it was given.
        var holder = SceneObject.CreateTemplate("texts");
        holder.AddComponent<FloatingTextManager>().Setup(FloatingText.CreateTemplate());
        manager = SceneObject.Instantiate(holder, Vector3.Zero, Quaternion.Identity, null).GetComponent<FloatingTextManager>()!;
    }

    /// <summary>
    /// Fails unless exactly one text is in flight, so it also checks that nothing else was taken
    /// from the pool.
    /// </summary>
    FloatingText InFlight() => Assert.Single(manager.Pool!.unavailable);

    [Fact]
    public void A_text_rises_two_units_from_near_the_point_fades_after_a_quarter_second_and_faces_away_from_the_camera()
    {
        manager.CreateFloatingCoin(Vector3.Zero, "+5");
        var text = InFlight();
        var label = text.Label!;
        // The text's own object stays at its start and the label moves beneath it, which is why
        // later heights are read from the label.
        var start = text.Transform.Position;
        Assert.InRange(start.X, -0.5f, 0.5f);
        Assert.InRange(start.Y, 0.25f, 0.55f);
        Assert.Equal(0f, start.Z);
        Assert.Equal(("+5", 1f), (label.text, label.color.a));
        Assert.True(text.Owner.ActiveInHierarchy);

        f.Host.Step(15);                                     // 0.25 s
        Assert.Equal(1f, label.color.a);
        f.Host.Step(44);                                     // just before 1 s
        // After 59 of 60 frames a steady rise would have reached 1.967, outside the 0.01
        // tolerance, so the motion has to slow down towards its end. The same goes for the fade: a
        // linear one from 0.25 s would still be at about 0.022.
        Assert.Equal(start.Y + 2f, label.Transform.Position.Y, 0.01f);
        Assert.InRange(label.color.a, 0f, 0.01f);
        var away = Vector3.Normalize(label.Transform.Position - camera.Transform.Position);
        // Facing means pointing from the camera to the label, not back at it; 0.999 allows an
        // error of about 2.5 degrees.
        Assert.True(Vector3.Dot(label.Transform.Forward, away) > 0.999f);

        f.Host.Step(1);                                      // 1 s: done and back in the pool
        Assert.Empty(manager.Pool!.unavailable);
        Assert.False(text.Owner.ActiveSelf);
        // Colour and position are restored on return, since the next request gets this same label.
        Assert.Equal(Color.white, label.color);
        Assert.Equal(Vector3.Zero, label.Transform.LocalPosition);
    }

    [Fact]
    public void Eleven_texts_at_once_grow_the_pool_to_eleven_and_later_requests_reuse_them()
    {
        Assert.Equal(10, manager.Pool!.members.Count);
        Assert.All(manager.Pool.members, m => Assert.False(m.Owner.ActiveSelf));
        // The eleventh request comes after 50 frames, about 0.83 s, while the first text still has
        // time to run. All ten are therefore taken and the pool must add one.
        for (int i = 0; i < 11; i++)
        {
            manager.CreateFloatingCoin(new Vector3(i, 0f, 0f), $"+{i}");
            f.Host.Step(5);
        }
        Assert.Equal(11, manager.Pool.members.Count);
        f.Host.Run(1.1f);
        Assert.Empty(manager.Pool.unavailable);

        manager.CreateFloatingCoin(new Vector3(7f, 3f, 1f), "+1");
        Assert.Equal(11, manager.Pool.members.Count);
        var reused = InFlight();
        // The starting height is at most 0.55 above the point, hence the tolerance of 0.6.
        Assert.Equal(3f, reused.Label!.Transform.Position.Y, 0.6f);  // rises again from the new point, not from 2 above the old one
        Assert.Equal(reused.Transform.Position, reused.Label.Transform.Position);
        Assert.StartsWith("Floating Text", reused.Owner.Name);
        Assert.Same(manager.Transform, reused.Transform.Parent);
    }

    [Fact]
    public void Payments_show_their_amount_and_a_steady_stream_of_them_allocates_nothing()
    {
        float[] amounts = [3f, 5f, 2.5f, 3f];
        // The amounts are passed as numbers, so turning them into text is part of what is measured
        // below.
        void Pay(int i) => manager.CreateFloatingCoin(new Vector3(i % 4, 0f, 0f), amounts[i % amounts.Length]);
        // As a crew pays: a text every few frames, several in flight; the first round gives pools their size.
        for (int i = 0; i < 40; i++) { Pay(i); f.Host.Step(6); }
        // A text lives 60 frames and one is paid every 6, so around ten are in flight, enough to
        // show each amount.
        var shown = manager.Pool!.unavailable.Select(t => t.Label!.text).ToHashSet();
        Assert.Equal(new HashSet<string> { "+3", "+5", "+2.5" }, shown);

        // A stream that allocates does so in every stretch; a one-off on this thread (the runtime's own first
        // use of something, under a loaded test run) shows in one stretch only.
        var stretches = new long[3];
        for (int k = 0; k < stretches.Length; k++)
        {
            // Counts this thread only, so work on other threads can't disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) { Pay(i); f.Host.Step(6); }
            stretches[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, stretches.Min());
    }
}
