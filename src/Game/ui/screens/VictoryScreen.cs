using System.Globalization;
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Engine.UI;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;

namespace MosaicCrew.UI;

/// <summary>
/// The level is won: the finished picture shown large, tile by tile, confetti over the board, the money the
/// level earned counted up on the card, and one button that moves on to the next level.
/// </summary>
public sealed class VictoryScreen : ScreenBase
{
    public Button? nextStageButton;
    /// <summary>Names the stage just won: the top bar with its "Stage N" is hidden behind this screen.</summary>
    public TextLabel? stageText;
    /// <summary>The square the finished picture is laid out in, and the label the earnings count up on.</summary>
    public RectTransform? pictureFrame;
    public TextLabel? earnedText;
    /// <summary>Confetti flakes (top-left anchored), thrown in the picture's colours when the screen opens.</summary>
    public RectTransform[] confettiFlakes = Array.Empty<RectTransform>();
    public const int CONFETTI_FLAKES = 70;
    const float ConfettiTime = 3.2f;
    [RuntimeState] bool calm;
    [RuntimeState] Vector4[] flakeMotion = Array.Empty<Vector4>();

    /// <summary>Seconds the earnings take to count up, after the picture has been laid.</summary>
    public const float COUNT_TIME = 1.2f;
    const float CellDelay = 0.6f / 256f, CountDelay = 0.5f;

    [RuntimeState] float earned;
    [RuntimeState] float openAge = -1f;
    [RuntimeState] int shownAmount = -1;

    public override ScreenType GetScreenType() => ScreenType.Victory;

    protected override void SetupScreen() => nextStageButton?.onClick.AddListener(NextStage);

    protected override void OnOpen()
    {
        if (stageText != null) stageText.text = $"Stage {ScenesManager.instance?.GetLevelIndex() ?? 1} is complete.";
        earned = LevelTilesManager.instance?.moneyEarned ?? 0f;
        openAge = 0f;
        shownAmount = -1;
        ShowEarned(0);
        LayPicture();
        ThrowConfetti();
    }

    protected override void OnClose() => openAge = -1f;

    protected override void Frame()
    {
        if (openAge < 0f) return;
        openAge += GameTime.unscaledDeltaTime;
        float u = Math.Clamp((openAge - CountDelay) / COUNT_TIME, 0f, 1f);
        // Fast at first, easing into the final figure.
        float shown = earned * (1f - (1f - u) * (1f - u));
        ShowEarned((int)MathF.Round(shown));
        MoveConfetti();
    }

    /// <summary>Each flake gets a colour of the picture, a start across the top, a fall speed and a sway (x, speed, sway phase, sway width).</summary>
    void ThrowConfetti()
    {
        var preset = LevelTilesManager.instance?.preset;
        if (flakeMotion.Length != confettiFlakes.Length) flakeMotion = new Vector4[confettiFlakes.Length];
        calm = Global.SettingsManager.Calm;
        var random = Rng.Visual;
        for (int i = 0; i < confettiFlakes.Length; i++)
        {
            var flake = confettiFlakes[i];
            if (flake == null) continue;
            var colours = preset?.puzzleSettings;
            Color c = colours is { Count: > 0 } && i % 4 != 0 ? colours[i % colours.Count].targetColor.WithAlpha(1f) : new Color(1f, 0.8f, 0.2f, 1f);
            if (flake.GetComponent<Image>() is { } image) image.color = c;
            flakeMotion[i] = new Vector4(random.Range(0.02f, 0.98f), random.Range(380f, 720f), random.Range(0f, 6.28f), random.Range(20f, 70f));
            flake.Transform.LocalScale = new Vector3(random.Range(0.7f, 1.3f));
            flake.anchoredPosition = new Vector2(-100f, 100f);
        }
    }

    void MoveConfetti()
    {
        if (flakeMotion.Length != confettiFlakes.Length || canvasGroup == null) return;
        // Canvas units: the reference width of the portrait layout.
        const float width = 1080f;
        for (int i = 0; i < confettiFlakes.Length; i++)
        {
            var m = flakeMotion[i];
            // Flakes start above the top edge, a few at a time, and fall through the screen once.
            float t = openAge - (i % 10) * 0.12f;
            // Calm motion throws no confetti: the flakes stay above the top edge.
            float y = calm || t < 0f || openAge > ConfettiTime + 1.5f ? 200f : 60f - t * m.Y;
            float x = m.X * width + MathF.Sin(m.Z + t * 3f) * m.W;
            confettiFlakes[i].anchoredPosition = new Vector2(x, y);
        }
    }

    void ShowEarned(int amount)
    {
        if (amount == shownAmount || earnedText == null) return;
        shownAmount = amount;
        earnedText.text = "+$" + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The level's picture as a mosaic of rounded squares in the frame, popping in row by row.</summary>
    void LayPicture()
    {
        var frame = pictureFrame;
        var preset = LevelTilesManager.instance?.preset;
        if (frame == null || preset?.texture == null) return;
        var t = frame.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).Owner.Destroy();
        var picture = preset.texture;
        int w = picture.Width, h = picture.Height;
        bool calmCells = Global.SettingsManager.Calm;
        float side = MathF.Min(frame.sizeDelta.X, frame.sizeDelta.Y);
        float cell = side / Math.Max(w, h);
        float gap = MathF.Max(1f, cell * 0.1f);
        var origin = new Vector2(-cell * w * 0.5f + cell * 0.5f, -cell * h * 0.5f + cell * 0.5f);
        int n = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var px = picture.GetPixel(x, y);
                if (LevelPreset.IsClear(px)) continue;
                int id = preset.IndexOfColor(px);
                var colour = id >= 0 ? preset.puzzleSettings[id].targetColor.WithAlpha(1f) : px.WithAlpha(1f);
                var o = SceneObject.Create("Cell", t);
                var r = o.AddComponent<RectTransform>();
                r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
                r.sizeDelta = new Vector2(cell - gap);
                r.anchoredPosition = origin + new Vector2(x * cell, y * cell);
                var image = o.AddComponent<Image>();
                image.color = colour;
                image.cornerRadius = (cell - gap) * 0.18f;
                image.raycastTarget = false;
                o.Transform.LocalScale = Vector3.Zero;
                // Calm motion: the cells grow in without overshooting.
                o.Transform.ScaleTo(Vector3.One, 0.3f).WithDelay(0.15f + (h - 1 - y) * w * CellDelay + x * CellDelay).WithEase(calmCells ? Ease.OutQuad : Ease.OutBack);
                n++;
            }
    }

    public void NextStage() => ScenesManager.instance?.NextScene();
}
