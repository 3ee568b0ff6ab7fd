/*
 * Tests small scene helpers: a billboard that faces the camera, a scroller that moves a material's
 * texture, a timer that keeps its start in Preferences, and two inspector attributes. The
 * constructor loads an empty scene, and the scene tests add their objects to it and step the
 * runtime. The timer tests step no frames: they read the stored start, the captured log or the
 * command's writer, and their order of calls matters because a start stays stored until it is
 * ended or cleared.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Foundation;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Tests.Foundation;

public sealed class SceneBehaviourTests
{
    readonly Runtime rt;

    public SceneBehaviourTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        // Lets the scroller test take whole one-second frames without having them cut short.
        rt.Clock.MaxRealDelta = 1f;
        rt.Scenes.Register("S", _ => { });
        rt.Scenes.LoadNow("S");
        // The flag is static and one test switches it off, so it is set again here before each
        // test.
        TimerManager.calculateTime = true;
    }

    [Fact]
    public void Billboard_turns_towards_the_camera_after_it_moves()
    {
        var camera = SceneObject.Create("camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -10);
        var sign = SceneObject.Create("sign");
        sign.Transform.Position = new Vector3(2, 0, 0);
        sign.AddComponent<Billboard>();
        rt.Step(0.1f);
        // From the sign at (2, 0, 0) to the camera at (0, 5, -10) is (-2, 5, -10).
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-2, 5, -10)), sign.Transform.Forward) < 1e-4f);

        camera.Transform.Position = new Vector3(2, 0, 10);
        rt.Step(0.1f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, sign.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(-Axes.Up, sign.Transform.Up) < 1e-4f); // world down is its up
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 4f, 2f)]
    public void TextureScroller_offsets_the_renderer_material_by_time(float speed, float expectedX, float expectedY)
    {
        var belt = SceneObject.Create("belt");
        var part = SceneObject.Create("part", belt.Transform);
        var shared = new Material();
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;
        // The scroller sits on the parent and the renderer on its child, so it has to find the
        // renderer below its own object.
        var scroller = belt.AddComponent<TextureScroller>();
        scroller.Scroll = new Vector2(1f, 0.5f);
        scroller.ScrollSpeed = speed;
        rt.Step(1f);
        rt.Step(1f);
        Assert.Equal(new Vector2(expectedX, expectedY), renderer.material.textureOffset);
        Assert.Equal(Vector2.Zero, shared.textureOffset); // the renderer's own copy scrolls
    }

    [Fact]
    public void Timer_keeps_the_first_start_and_end_logs_the_span_then_forgets_it()
    {
        using var log = new LogCapture();
        // Ending a timer that was never started must stay silent.
        TimerManager.TimeEnd();
        Assert.Empty(log.Messages);

        TimerManager.TimeStart();
        var first = Preferences.GetString(TimerManager.TIMER_SAVE);
        // The pause gives the second start a later time, so an equal stored text shows that the
        // first start was kept.
        Thread.Sleep(5);
        TimerManager.TimeStart();
        Assert.Equal(first, Preferences.GetString(TimerManager.TIMER_SAVE));
        Assert.Equal(new[] { "Timer Start" }, log.Messages);

        TimerManager.TimeEnd();
        // Only the hours and minutes are compared, since the exact span differs from run to run.
        Assert.StartsWith("Timer End - 00:00:", log.Messages.Last());
        Assert.False(Preferences.HasKey(TimerManager.TIMER_SAVE));
    }

    [Fact]
    public void Timer_switched_off_does_nothing_and_an_unreadable_start_is_reported_and_cleared()
    {
        using var log = new LogCapture();
        TimerManager.calculateTime = false;
        TimerManager.TimeStart();
        Assert.False(Preferences.HasKey(TimerManager.TIMER_SAVE));
        TimerManager.calculateTime = true;

        // TimeStart leaves an existing start alone, so an unreadable one that was not cleared
        // would block later timings.
        Preferences.SetString(TimerManager.TIMER_SAVE, "yesterday-ish");
        TimerManager.TimeEnd();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be read"));
        Assert.False(Preferences.HasKey(TimerManager.TIMER_SAVE));
    }

    [Fact]
    public void Timer_commands_answer_on_the_writer()
    {
        var output = new StringWriter();
        // Ending an idle timer and starting a running one are answered with a message and still
        // return 0; only an unknown word returns 2. The upper-case START shows that case is
        // ignored.
        Assert.Equal(0, TimerManager.RunCommand("end", output));
        Assert.Equal(0, TimerManager.RunCommand("start", output));
        Assert.Equal(0, TimerManager.RunCommand("START", output));
        Assert.Equal(0, TimerManager.RunCommand("end", output));
        Assert.Equal(0, TimerManager.RunCommand("reset", output));
        Assert.Equal(2, TimerManager.RunCommand("lap", output));
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("The level timer is not running; start it first.", lines[0]);
        Assert.Equal("Timer Start", lines[1]);
        Assert.Equal("The level timer is already running.", lines[2]);
        Assert.StartsWith("Timer End - ", lines[3]);
        // Read from the end, so the wording of the answer to reset is left open.
        Assert.Contains("use start, end or reset", lines[^1]);
    }

    [Fact]
    public void Inspector_attributes_carry_their_values()
    {
        // Without arguments the thickness is 4 and the padding 20; drawing code that relies on
        // these defaults would change with them.
        var line = new HorizontalLineAttribute();
        Assert.Equal(4, line.thickness);
        Assert.Equal(20f, line.padding);
        Assert.Equal(2, new HorizontalLineAttribute(2, 8f).thickness);
        Assert.NotNull(new MyReadOnlyAttribute());
    }
}
