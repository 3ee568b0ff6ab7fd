/*
 * Activation subscribes to the slider, moves it to the stored volume and writes the percentage.
 * OnChanged then carries each new value into SettingsManager and the caption until deactivation
 * unsubscribes. The channel decides which volume is read and written; without settings, changes
 * are dropped.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;
using MosaicCrew.Global;

namespace MosaicCrew.UI;

/// <summary>Binds a slider to the music or the effects volume; an effects change plays a click at the new level.</summary>
public sealed class UIComponentVolumeSlider : Behaviour
{
    public enum Channel { Music, Effects }

    public Channel channel;
    public Slider? slider;
    public TextLabel? percentText;

    static readonly string[] percents = Enumerable.Range(0, 101).Select(i => i + " %").ToArray();
    readonly Action<float> onChanged;
    /// <summary>
    /// Negative until the first preview, so the first effects change clicks without waiting.
    /// </summary>
    [RuntimeState] float lastPreview = -1f;

    public UIComponentVolumeSlider() => onChanged = OnChanged;

    protected override void Activated()
    {
        if (slider == null) return;
        slider.ValueChanged += onChanged;
        slider.Set(Current());
        Show(slider.value);
    }

    protected override void Deactivated()
    {
        if (slider != null) slider.ValueChanged -= onChanged;
    }

    float Current()
    {
        var s = SettingsManager.instance;
        // Without settings the slider rests at 0 for music and at 1 for effects.
        if (s == null) return channel == Channel.Music ? 0f : 1f;
        return channel == Channel.Music ? s.MusicVolume : s.EffectsVolume;
    }

    void OnChanged(float value)
    {
        var s = SettingsManager.instance;
        if (s == null) return;
        if (channel == Channel.Music)
        {
            s.MusicVolume = value;
            MusicPlayer.instance?.ApplyVolume();
        }
        else
        {
            s.EffectsVolume = value;
            // A dragged slider changes many times a second: one preview click every fifth of a second.
            float now = GameTime.unscaledTime;
            if (lastPreview < 0f || now - lastPreview > 0.2f)
            {
                lastPreview = now;
                AudioManager.instance?.Play(AudioKey.UI_Button);
            }
        }
        Show(value);
    }

    void Show(float value)
    {
        // 0.456 becomes 45.6, rounds to 46 and picks "46 %"; the clamp keeps values outside 0 to 1
        // within the 101 cached captions.
        if (percentText != null) percentText.text = percents[Math.Clamp((int)MathF.Round(value * 100f), 0, 100)];
    }
}
