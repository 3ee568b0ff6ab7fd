using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Tests.Tweens;

/// <summary>A runtime with one loaded scene and a clock that accepts long frames.</summary>
public abstract class TweenFixture
{
    protected readonly Runtime rt;

    protected TweenFixture()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Clock.MaxRealDelta = 10f;
        rt.Scenes.Register("Test", _ => { });
        rt.Scenes.LoadNow("Test");
    }

    protected void Frames(int count, float dt = 0.25f)
    {
        for (int i = 0; i < count; i++) rt.Step(dt);
    }
}

/// <summary>A component with a colour and an opacity, as a label or an image would have.</summary>
public sealed class FakeLabel : Component, IColorTarget, IAlphaTarget
{
    public Color color = Color.white;
    public Color TweenColor { get => color; set => color = value; }
    public float TweenAlpha { get => color.a; set => color = color.WithAlpha(value); }
}
