using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Entities;
using MosaicCrew.Foundation;

namespace MosaicCrew.Player;

/// <summary>Quick taps on the field outside the interface: a burst on the ground per tap, a speed bonus per three.</summary>
public sealed class PlayerInput : Singleton<PlayerInput>
{
    public ParticleEffect? tapParticle;
    public readonly float clickTime = 1f;
    public readonly int bonusMoveSpeedRequestAmount = 3;
    [RuntimeState] public Camera? mainCamera;
    [RuntimeState] public int tapCount;
    [RuntimeState] public float lastTimeClick;

    protected override void Started()
    {
        mainCamera = Camera.Main;
    }

    protected override void Frame()
    {
        if (!CanvasExtensions.IsOverUI()) Taps();
    }

    public void ResetTaps()
    {
        tapCount = 0;
        lastTimeClick = 0f;
    }

    void Taps()
    {
        var input = Runtime.Current.Input;
        if (input.TouchCount == 1 && input.GetTouch(0).phase == TouchPhase.Began) Tap(input.GetTouch(0).position);
        if (tapCount >= 1) lastTimeClick += GameTime.deltaTime;
        if (tapCount >= bonusMoveSpeedRequestAmount)
        {
            EntitiesMoveSystem.instance?.ApplyBonusSpeed();
            ResetTaps();
        }
        if (lastTimeClick > clickTime) ResetTaps();
    }

    /// <summary>One tap on the field at a screen point (a finger, or the keyboard's tap at the board's centre).</summary>
    public void Tap(Vector2 screenPosition)
    {
        tapCount++;
        EmitParticles(screenPosition);
    }

    void EmitParticles(Vector2 screenPosition)
    {
        var camera = mainCamera ?? Camera.Main;
        if (tapParticle == null || camera == null) return;
        if (!camera.ScreenPointToGround(screenPosition, out var point)) return;
        tapParticle.Transform.Position = point;
        tapParticle.Play(true);
    }
}
