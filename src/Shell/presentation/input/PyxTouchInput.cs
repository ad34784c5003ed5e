/*
 * Update runs one of two paths each frame, touches or mouse, and both report through the same
 * handler fields, where a null handler just drops the call. A press starts a gesture only if
 * CheckGUI does not veto it and CheckPosition accepts it; later moves and the release are not
 * tested again, so a drag may leave the area. The finger ids and leftDown carry the gesture
 * between frames. Awake registers the input with PyxTouchInputManager, whose CheckPosition asks it
 * about points, and OnDestroy removes it.
 */
using System.Numerics;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Presentation.Input;

/// <summary>
/// Turns the screen's touches into gesture calls on Lua functions: down, move, move delta, up, cancel, a two-finger
/// pinch, a veto for touches on the UI, and the Android back key; limited to a part of the screen when asked.
/// The touch path allocates nothing per frame.
/// </summary>
[LuaClass("PyxTouchInput")]
public class PyxTouchInput : ScriptBehaviour
{
    /// <summary>
    /// Finger ids 0 to 2 are followed; a touch with id 3 or more is ignored.
    /// </summary>
    private const int MaxFingerId = 3;
    private const float BackRepeatSeconds = 0.2f;
    private const string ScrollWheelAxis = "Mouse ScrollWheel";

    public TouchInputEvent? touchInputDownEventHandler;
    public TouchInputEvent? touchInputMoveEventHandler;
    public TouchInputEvent? touchInputMoveDeltaEventHandler;
    public TouchInputEvent? touchInputUpEventHandler;
    public TouchInputEvent? touchInputCancelEventHandler;
    public TouchInputPinchEvent? touchInputPinchEventHandler;
    public TouchCheckGUI? checkGUIHandler;
    public Action? backButtonEventHandler;

    /// <summary>
    /// -1 means no finger. The sub finger is set only while a main finger is down and is cleared
    /// along with it.
    /// </summary>
    internal int mainFingerId = -1;
    internal int subFingerId = -1;
    internal Vector2[] downPos = [];
    internal bool leftDown;
    internal Vector2 moveDelta;
    internal bool mobilePlatform;
    internal float lastTime;
    internal Vector2 oldMovePos;
    public float mouseWheelSpeed = 10f;
    internal ScreenArea retrictArea = ScreenArea.FullScreen;

    /// <summary>The input on that object, added when missing.</summary>
    public static PyxTouchInput Get(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetOrAddComponent<PyxTouchInput>();
    }

    public void SetRetrictArea(ScreenArea area) => retrictArea = area;

    // ---- Lifecycle ------------------------------------------------------------------------------

    protected override void Awake()
    {
        // Presses write into this array, which is empty until here, so a derived class that
        // overrides Awake must call this one.
        downPos = new Vector2[5];
        moveDelta = Vector2.Zero;
        mobilePlatform = true;
        InitInputEvent();
        PyxTouchInputManager.RegisterTouchInput(this);
    }

    protected override void OnDestroy() => PyxTouchInputManager.UnregisterTouchInput(this);

    /// <summary>Where a derived input sets its handlers.</summary>
    protected virtual void InitInputEvent() { }

    protected override void Update()
    {
        if (mobilePlatform) UpdateTouches();
        else UpdateMouse();
    }

    /// <summary>
    /// Resets whatever the value of paused; once a call has cleared the gesture, the next sends no
    /// further up call unless a new one has begun.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => ResetAllTouchInfo(true);

    // ---- Touch path -----------------------------------------------------------------------------

    private void UpdateTouches()
    {
        int count = Engine.Input.TouchCount;
        if (count == 0)
        {
            leftDown = false;
            mainFingerId = subFingerId = -1;
            // GetKey stays true while the key is held, so the time test limits repeats: a call at
            // 5.0 s allows the next only after 5.2 s. The back key is read only while no finger is
            // down.
            if (Application.Platform == RuntimePlatform.Android && Engine.Input.GetKey(Engine.Input.BackKey)
                && Time.CurrentTime > lastTime + BackRepeatSeconds)
            {
                lastTime = Time.CurrentTime;
                backButtonEventHandler?.Invoke();
            }
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var touch = Engine.Input.GetTouch(i);
            int f = touch.FingerId;
            if (f >= MaxFingerId) continue;
            var p = touch.Position;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (CheckGUI(p) || !CheckPosition(p)) break;
                    downPos[f] = p;
                    // The first accepted finger leads the gesture; a further one becomes the sub
                    // finger, gets no down call and turns moves into pinches.
                    if (mainFingerId < 0)
                    {
                        mainFingerId = f;
                        touchInputDownEventHandler?.Invoke(p);
                    }
                    else subFingerId = f;
                    break;
                case TouchPhase.Moved:
                    // No main finger means the press was refused or its gesture has ended, so the
                    // movement is not reported.
                    if (mainFingerId < 0) break;
                    if (subFingerId >= 0) ReportPinch(count);
                    else if (f == mainFingerId)
                    {
                        touchInputMoveEventHandler?.Invoke(p);
                        touchInputMoveDeltaEventHandler?.Invoke(touch.DeltaPosition);
                    }
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (f == mainFingerId)
                    {
                        // The ids are cleared before the handler runs, so a
                        // ResetAllTouchInfo(true) called from it sends no second up. A sub finger
                        // still down does not take over; a new press must start the next gesture.
                        mainFingerId = subFingerId = -1;
                        if (touch.Phase == TouchPhase.Ended) touchInputUpEventHandler?.Invoke(p);
                        else touchInputCancelEventHandler?.Invoke(p);
                    }
                    else subFingerId = -1;
                    break;
            }
        }
    }

    /// <summary>The distance now minus the distance a frame ago of the main and the sub finger, when both are on the screen.</summary>
    private void ReportPinch(int count)
    {
        bool foundMain = false, foundSub = false;
        Touch main = default, sub = default;
        for (int j = 0; j < count; j++)
        {
            var t = Engine.Input.GetTouch(j);
            if (t.FingerId == mainFingerId) { main = t; foundMain = true; }
            else if (t.FingerId == subFingerId) { sub = t; foundSub = true; }
        }
        if (!foundMain || !foundSub) return;
        float now = Vector2.Distance(main.Position, sub.Position);
        // Subtracting each delta gives last frame's points: fingers 100 apart then and 120 now
        // report +20, and closing fingers report a negative value.
        float before = Vector2.Distance(main.Position - main.DeltaPosition, sub.Position - sub.DeltaPosition);
        touchInputPinchEventHandler?.Invoke(now - before);
    }

    // ---- Mouse path (only when mobilePlatform is cleared) --------------------------------------

    private void UpdateMouse()
    {
        if (Engine.Input.GetKeyDown(KeyCode.Backspace))
        {
            backButtonEventHandler?.Invoke();
            return;
        }
        var mouse = new Vector2(Engine.Input.MousePosition.X, Engine.Input.MousePosition.Y);
        // leftDown is set only by an accepted press, so the release and moves of a refused one
        // report nothing. Setting oldMovePos here keeps the press frame from also reporting a
        // move.
        if (Engine.Input.GetMouseButtonDown(0) && !CheckGUI(mouse) && CheckPosition(mouse))
        {
            leftDown = true;
            downPos[0] = mouse;
            oldMovePos = mouse;
            touchInputDownEventHandler?.Invoke(mouse);
        }
        if (Engine.Input.GetMouseButtonUp(0) && leftDown)
        {
            leftDown = false;
            touchInputUpEventHandler?.Invoke(mouse);
        }
        if (leftDown && Vector2.Distance(mouse, oldMovePos) >= 0.001f)
        {
            touchInputMoveEventHandler?.Invoke(mouse);
            moveDelta = mouse - oldMovePos;
            touchInputMoveDeltaEventHandler?.Invoke(moveDelta);
        }
        // Updated with or without a button down, so the delta covers one frame only.
        oldMovePos = mouse;
        float wheel = Engine.Input.GetAxis(ScrollWheelAxis);
        if (MathF.Abs(wheel) > 0.01f) touchInputPinchEventHandler?.Invoke(wheel * mouseWheelSpeed);
    }

    // ---- Tests ----------------------------------------------------------------------------------

    /// <summary>The GUI handler's verdict; false without one.</summary>
    [LuaHidden] public virtual bool CheckGUI(Vector2 position) => checkGUIHandler?.Invoke(position) ?? false;

    /// <summary>Whether this input accepts the point: alive, active, and inside its area.</summary>
    public bool CheckPosition(Vector2 position)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return false;
        float halfW = Engine.Screen.Width * 0.5f, halfH = Engine.Screen.Height * 0.5f;
        float x = position.X, y = position.Y;
        // The comparisons with the middle lines are strict, so a point exactly on one belongs to
        // neither half: at width 1000, x = 500 is refused by both Left and Right.
        return retrictArea switch
        {
            ScreenArea.FullScreen => true,
            ScreenArea.Left => x < halfW,
            ScreenArea.Right => x > halfW,
            ScreenArea.Top => y > halfH,
            ScreenArea.Bottom => y < halfH,
            ScreenArea.TopLeft => x < halfW && y > halfH,
            ScreenArea.TopRight => x > halfW && y > halfH,
            ScreenArea.BottomLeft => x >= 0 && y >= 0 && x < halfW && y < halfH,
            ScreenArea.BottomRight => x > halfW && y < halfH,
            _ => false,
        };
    }

    /// <summary>Ends any gesture; with notify, one under way gets an up call at (0, 0).</summary>
    public void ResetAllTouchInfo(bool notify)
    {
        // The up call comes first because its test needs the state that the next lines clear.
        if (notify && (mainFingerId >= 0 || leftDown)) touchInputUpEventHandler?.Invoke(Vector2.Zero);
        mainFingerId = subFingerId = -1;
        leftDown = false;
    }
}
