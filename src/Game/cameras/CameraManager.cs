using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Foundation;

namespace MosaicCrew.Cameras;

/// <summary>
/// The view rig: this transform is a pivot sliding over the ground, the camera its child at local depth
/// <see cref="newZoom"/>. One finger drags the pivot's target, two fingers pinch the zoom; the pivot eases.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public const string VICTORY_TAG = "Victory";

    public Transform? cameraTransform;
    public float movePower = 1f;
    public float moveTime = 1f;
    public Vector2 minMaxWidth;
    public Vector2 minMaxHeight;
    public float distanceMoveRequest = 0.2f;
    public float zoomPower = 1f;
    public Vector2 zoomClamp;
    public float distanceZoomRequest = 1f;

    /// <summary>
    /// Pan limits by zoom: at each zoom of <see cref="panZooms"/> (ascending) the range (min x, max x, min z,
    /// max z) of <see cref="panLimits"/>, interpolated in between. When set they replace
    /// <see cref="minMaxWidth"/> and <see cref="minMaxHeight"/>, so a closer view may pan further but never
    /// past the play area's edge.
    /// </summary>
    public float[] panZooms = Array.Empty<float>();
    public Vector4[] panLimits = Array.Empty<Vector4>();

    /// <summary>Seconds and world units of the brief nudge a haptic pulse gives the view.</summary>
    public float nudgeTime = 0.18f;
    public float nudgeStrength = 0.06f;
    [RuntimeState] float nudgeAge = float.MaxValue;
    [RuntimeState] Vector2 nudgeDirection;

    [RuntimeState] public Camera? mainCamera;
    [RuntimeState] public Vector3 touchStart;
    [RuntimeState] public Vector3 touchCurrent;
    [RuntimeState] public Vector3 newPosition;
    public float newZoom = -25f;
    [RuntimeState] public bool zoomBehaviour;
    [RuntimeState] public Locker moveLocker = new(false);

    protected override void Started()
    {
        mainCamera = Camera.Main;
        newPosition = Transform.Position;
    }

    protected override void Frame()
    {
        if (moveLocker.IsLocked()) return;
        TouchMovement();
        // The desktop host turns the left button into the first finger; only the wheel needs the mouse form.
        MouseScroll(Runtime.Current.Input);
        UpdateMovement();
    }

    /// <summary>The level is over: lock the view and show the whole board from the farthest zoom.</summary>
    public void GameFinished()
    {
        nudgeAge = float.MaxValue;
        moveLocker.AddTag(VICTORY_TAG);
        Transform.Position = Vector3.Zero;
        if (cameraTransform != null) cameraTransform.LocalPosition = new Vector3(0f, 0f, zoomClamp.X);
    }

    /// <summary>The ground point (y = 0) under a screen point; the origin when the ray misses the ground.</summary>
    public Vector3 GetWorldPosition(Vector3 inputPosition)
    {
        var camera = mainCamera ?? Camera.Main;
        if (camera == null) return Vector3.Zero;
        return camera.ScreenPointToGround(new Vector2(inputPosition.X, inputPosition.Y), out var hit) ? hit : Vector3.Zero;
    }

    public void OnMouseDown(Vector3 inputPosition) => touchStart = GetWorldPosition(inputPosition);

    public void OnMouseUpdate(Vector3 inputPosition) => DragTo(GetWorldPosition(inputPosition));

    public void OnZoomModify(float value) => newZoom = ClampZoom(newZoom + value);

    /// <summary>Moves the view's target by <paramref name="direction"/> (x right, y away) at the keyboard's pan speed, inside the board's limits.</summary>
    public void Pan(Vector2 direction, float seconds, float unitsPerSecond = 12f)
    {
        if (moveLocker.IsLocked()) return;
        newPosition.X = Within(newPosition.X + direction.X * unitsPerSecond * seconds, minMaxWidth);
        newPosition.Z = Within(newPosition.Z + direction.Y * unitsPerSecond * seconds, minMaxHeight);
    }

    /// <summary>The mouse form of the controls, for desktop windows.</summary>
    public void MouseMovement()
    {
        var input = Runtime.Current.Input;
        if (input.TouchCount == 0)
        {
            var pointer = new Vector3(input.MousePosition, 0f);
            if (input.MousePressed) OnMouseDown(pointer);
            else if (input.MouseHeld) OnMouseUpdate(pointer);
        }
        MouseScroll(input);
    }

    void MouseScroll(InputState input)
    {
        if (input.MouseScroll != 0f) SetZoom(newZoom + input.MouseScroll * zoomPower);
    }

    /// <summary>A new zoom keeps the pivot's target inside the limits of that zoom.</summary>
    void SetZoom(float zoom)
    {
        newZoom = ClampZoom(zoom);
        var (width, height) = Limits();
        newPosition.X = Within(newPosition.X, width);
        newPosition.Z = Within(newPosition.Z, height);
    }

    void TouchMovement()
    {
        var input = Runtime.Current.Input;
        switch (input.TouchCount)
        {
            case 2: ZoomTouch(input); break;
            case 1: if (!zoomBehaviour) MovementTouch(input); break;
            case 0: zoomBehaviour = false; break;
        }
    }

    void MovementTouch(InputState input)
    {
        var touch = input.GetTouch(0);
        if (touch.phase == TouchPhase.Began) touchStart = GetWorldPosition(new Vector3(touch.position, 0f));
        // A finger dragging a slider sets the slider, not the view behind it.
        if (touch.phase == TouchPhase.Moved && Engine.UI.EventSystem.Current.PressedBy(touch.fingerId)?.GetComponent<Engine.UI.Slider>() == null)
            OnMouseUpdate(new Vector3(touch.position, 0f));
    }

    /// <summary>The drag step: the pivot's target follows the finger once it left the dead zone.</summary>
    internal void DragTo(Vector3 groundPoint)
    {
        touchCurrent = groundPoint;
        if (Vector3.Distance(touchStart, touchCurrent) <= distanceMoveRequest) return;
        var p = Transform.Position;
        var (width, height) = Limits();
        newPosition.Y = 0f;
        newPosition.X = Within(p.X + (touchStart.X - touchCurrent.X) * movePower, width);
        newPosition.Z = Within(p.Z + (touchStart.Z - touchCurrent.Z) * movePower, height);
    }

    /// <summary>The pan limits at the present zoom.</summary>
    public (Vector2 width, Vector2 height) Limits() => LimitsAt(newZoom);

    public (Vector2 width, Vector2 height) LimitsAt(float zoom)
    {
        int n = Math.Min(panZooms.Length, panLimits.Length);
        if (n == 0) return (minMaxWidth, minMaxHeight);
        Vector4 l;
        if (n == 1 || zoom <= panZooms[0]) l = panLimits[0];
        else if (zoom >= panZooms[n - 1]) l = panLimits[n - 1];
        else
        {
            int i = 1;
            while (i < n - 1 && panZooms[i] < zoom) i++;
            float span = panZooms[i] - panZooms[i - 1];
            float t = span > 1e-5f ? (zoom - panZooms[i - 1]) / span : 1f;
            l = Vector4.Lerp(panLimits[i - 1], panLimits[i], t);
        }
        return (new Vector2(l.X, l.Y), new Vector2(l.Z, l.W));
    }

    /// <summary>A haptic pulse: the view gives a small, quickly fading shake (the desktop's stand-in for a phone's buzz).</summary>
    public void Nudge()
    {
        nudgeAge = 0f;
        float angle = Engine.Mathematics.Rng.Visual.Range(0f, MathF.PI * 2f);
        nudgeDirection = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>The camera's offset from its resting place this frame (zero when no nudge runs).</summary>
    Vector3 NudgeOffset()
    {
        if (nudgeAge >= nudgeTime) return Vector3.Zero;
        float u = nudgeAge / nudgeTime;
        float wave = MathF.Sin(u * MathF.PI * 5f) * (1f - u);
        float s = nudgeStrength * MathF.Max(1f, -newZoom * 0.04f);
        return new Vector3(nudgeDirection.X * wave * s, nudgeDirection.Y * wave * s, 0f);
    }

    void ZoomTouch(InputState input)
    {
        zoomBehaviour = true;
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        float previous = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        float present = Vector2.Distance(a.position, b.position);
        if (MathF.Abs(previous - present) <= distanceZoomRequest) return;
        SetZoom(previous < present ? newZoom + zoomPower : newZoom - zoomPower);
    }

    void UpdateMovement()
    {
        float t = Math.Clamp(GameTime.deltaTime * moveTime, 0f, 1f);
        var current = Transform.Position;
        Transform.Position = current + (newPosition - current) * t;
        if (nudgeAge < float.MaxValue) nudgeAge += GameTime.unscaledDeltaTime;
        if (cameraTransform != null) cameraTransform.LocalPosition = new Vector3(0f, 0f, newZoom) + NudgeOffset();
    }

    float ClampZoom(float value) => Within(value, zoomClamp);

    // A range given the wrong way round holds at its first end.
    static float Within(float v, Vector2 range) => Math.Clamp(v, range.X, MathF.Max(range.X, range.Y));
}
