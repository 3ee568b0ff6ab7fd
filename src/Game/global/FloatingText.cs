using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Pooling;

namespace MosaicCrew.Global;

/// <summary>
/// A short-lived label ("+5") that rises 2 units, fades out and keeps facing the camera, then goes back to
/// its pool. Its label is brought back onto the object every time, so a reused text rises from where it
/// was asked for.
/// </summary>
public sealed class FloatingText : Behaviour, IResettable, IAlphaTarget
{
    public const float RISE = 2f;
    public const float DURATION = 1f;
    public const float FADE_DELAY = 0.25f;

    internal WorldText? textComponent;
    internal Color initColor = Color.white;
    [RuntimeState] Camera? mainCamera;

    readonly Action faceCamera;
    readonly Action finish;

    public FloatingText()
    {
        faceCamera = FaceCamera;
        finish = Finish;
    }

    public WorldText? Label => textComponent;

    public void Create(Vector3 position, string content, Camera? mainCamera)
    {
        this.mainCamera = mainCamera;
        Transform.Position = position;
        var label = textComponent!;
        var labelTransform = label.Transform;
        labelTransform.KillTweens();
        Tween.KillTweensOf(this);
        BringLabelHome();
        label.text = content;
        label.color = initColor;
        Owner.SetActive(true);

        Tween.Sequence()
            .Append(labelTransform.MoveYTo(Transform.Position.Y + RISE, DURATION))
            .Insert(FADE_DELAY, this.FadeAlphaTo(0f, DURATION - FADE_DELAY))
            .WithEase(Ease.Linear) // the rise and the fade keep their own eases
            .OnUpdate(faceCamera)
            .OnComplete(finish);
        FaceCamera();
    }

    public void OnReset()
    {
        if (textComponent != null)
        {
            textComponent.color = initColor;
            BringLabelHome();
        }
        Owner.SetActive(false);
    }

    void BringLabelHome()
    {
        var t = textComponent!.Transform;
        if (t.Parent != Transform) t.SetParent(Transform, false);
        t.LocalPosition = Vector3.Zero;
    }

    // Look directly away from the camera, so the text reads the right way round from it.
    void FaceCamera()
    {
        if (!Component.Exists(mainCamera) || textComponent == null) return;
        var t = textComponent.Transform;
        var away = 2f * t.Position - mainCamera!.Transform.Position;
        if ((away - t.Position).LengthSquared() > 1e-8f) t.LookAt(away);
    }

    void Finish()
    {
        textComponent?.Transform.SetParent(Transform, true);
        FloatingTextManager.instance?.Release(this);
    }

    float IAlphaTarget.TweenAlpha
    {
        get => textComponent?.color.a ?? 0f;
        set { if (textComponent != null) textComponent.color = textComponent.color.WithAlpha(value); }
    }

    /// <summary>The object template of a floating text: the object, and its label at the object's own position.</summary>
    public static FloatingText CreateTemplate(float textSize = 0.55f)
    {
        var root = SceneObject.CreateTemplate("Floating Text");
        var text = root.AddComponent<FloatingText>();
        var label = SceneObject.CreateTemplate("Label", root.Transform);
        text.textComponent = label.AddComponent<WorldText>();
        text.textComponent.size = textSize;
        text.textComponent.color = text.initColor;
        text.textComponent.outlineColor = new Color(0.1f, 0.08f, 0.02f, 0.7f);
        return text;
    }
}
