/*
 * Gives each screen its open and closed state through a CanvasGroup, with hooks for subclasses.
 * Setup must run first, since it fetches the components and stores the manager that Open and Close
 * use. Both set the manager's default object, then the group, and call the subclass hook last.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.UI;

/// <summary>A full-screen panel; hidden by making it transparent and unresponsive, never by disabling it.</summary>
public abstract class ScreenBase : Behaviour
{
    /// <summary>
    /// Whether the manager's default object is active after this screen opens. On a change the old
    /// screen's close flag is applied first, so the new screen's open flag wins.
    /// </summary>
    public bool onOpenDefaultScreen;
    public bool onCloseDefaultScreen;
    [RuntimeState] protected RectTransform? rectTransform;
    [RuntimeState] protected CanvasGroup? canvasGroup;
    [RuntimeState] protected ScreenManager? screenManager;

    public abstract ScreenType GetScreenType();
    protected virtual void SetupScreen() { }
    protected virtual void OnOpen() { }
    protected virtual void OnClose() { }

    /// <summary>
    /// Read from interactable, not alpha, so a screen still fading in already counts as open.
    /// </summary>
    public bool IsOpen => canvasGroup != null && canvasGroup.interactable;

    public void Setup(ScreenManager screenManager)
    {
        rectTransform = GetComponent<RectTransform>();
        canvasGroup = GetComponent<CanvasGroup>();
        if (rectTransform != null) rectTransform.anchoredPosition = Vector2.Zero;
        this.screenManager = screenManager;
        SetupScreen();
        SetScreen(false);
    }

    /// <summary>With calm motion a screen fades in over this long instead of appearing at once.</summary>
    public const float CALM_FADE = 0.3f;

    public void Open()
    {
        screenManager?.defaultScreen?.SetActive(onOpenDefaultScreen);
        SetScreen(true);
        // The fade starts after SetScreen, which would otherwise kill it and set alpha to 1.
        if (canvasGroup != null && Global.SettingsManager.Calm)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.FadeAlphaTo(1f, CALM_FADE).WithEase(Engine.Tweens.Ease.OutSine);
        }
        OnOpen();
    }

    public void Close()
    {
        screenManager?.defaultScreen?.SetActive(onCloseDefaultScreen);
        SetScreen(false);
        OnClose();
    }

    void SetScreen(bool value)
    {
        if (canvasGroup == null) return;
        // A fade still running would go on raising alpha after a close.
        Engine.Tweens.Tween.KillTweensOf(canvasGroup);
        canvasGroup.alpha = value ? 1f : 0f;
        canvasGroup.interactable = value;
        canvasGroup.blocksRaycasts = value;
    }

    public void SetAlpha(float value)
    {
        if (canvasGroup != null) canvasGroup.alpha = value;
    }
}
