using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.UI;

/// <summary>Frames per second of real time over the last 50 frames, whatever speed the game runs at.</summary>
public sealed class UIComponentFpsCounter : Behaviour
{
    const int FRAMES = 50;
    static readonly string[] numbers = Enumerable.Range(0, 1000).Select(i => i.ToString()).ToArray();

    public TextLabel? fpsCounterText;
    [RuntimeState] public int lastFrameIndex;
    readonly float[] frameDeltaTimes = new float[FRAMES];

    protected override void Frame()
    {
        frameDeltaTimes[lastFrameIndex] = GameTime.unscaledDeltaTime;
        lastFrameIndex = (lastFrameIndex + 1) % FRAMES;
        if (fpsCounterText == null) return;
        double fps = Math.Round(CalculateFPS(), MidpointRounding.ToEven);
        // Cached strings: the label is rewritten every frame and must not allocate.
        fpsCounterText.text = fps >= 0 && fps < numbers.Length ? numbers[(int)fps] : fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public float CalculateFPS()
    {
        float sum = 0f;
        for (int i = 0; i < FRAMES; i++) sum += frameDeltaTimes[i];
        return FRAMES / sum;
    }
}
