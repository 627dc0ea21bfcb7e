using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The pointer and keyboard state of the current frame.</summary>
/// <remarks>
/// A backend (the desktop window, or a test) calls <see cref="Update"/> once at the start of each frame
/// with what it sampled; everything else reads the state of that frame. "Down" and "up" are the changes
/// against the previous frame. On the desktop the mouse is the touch: while the primary button is held,
/// or in the frame it is released, there is one touch. Main thread only.
/// </remarks>
public static class Input
{
    /// <summary>Mouse axes are pixel movement times this, so a small flick gives values near 1.</summary>
    public const float MouseAxisSensitivity = 0.1f;

    private static readonly bool[] s_buttons = new bool[InputSnapshot.ButtonCount];
    private static readonly bool[] s_previousButtons = new bool[InputSnapshot.ButtonCount];
    private static readonly bool[] s_keys = new bool[(int)KeyCode.Count];
    private static readonly bool[] s_previousKeys = new bool[(int)KeyCode.Count];
    private static Vector2 s_position;
    private static Vector2 s_delta;
    private static bool s_hasPosition;

    /// <summary>The pointer position in screen pixels (origin bottom left), z always 0.</summary>
    public static Vector3 mousePosition => new(s_position, 0);

    /// <summary>How far the pointer moved since the previous frame, in pixels.</summary>
    public static Vector2 mousePositionDelta => s_delta;

    /// <summary>Wheel movement in this frame.</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Whether any key or pointer button is held.</summary>
    public static bool anyKey => Array.IndexOf(s_keys, true) >= 0 || Array.IndexOf(s_buttons, true) >= 0;

    /// <summary>The number of touches this frame: 1 while the primary button is held or was just released.</summary>
    public static int touchCount => s_buttons[0] || s_previousButtons[0] ? 1 : 0;

    /// <summary>Whether a pointer button is held (0 primary, 1 secondary, 2 middle).</summary>
    public static bool GetMouseButton(int button) => IsValidButton(button) && s_buttons[button];

    /// <summary>Whether a pointer button was pressed in this frame.</summary>
    public static bool GetMouseButtonDown(int button) => IsValidButton(button) && s_buttons[button] && !s_previousButtons[button];

    /// <summary>Whether a pointer button was released in this frame.</summary>
    public static bool GetMouseButtonUp(int button) => IsValidButton(button) && !s_buttons[button] && s_previousButtons[button];

    /// <summary>Whether a key is held.</summary>
    public static bool GetKey(KeyCode key) => IsValidKey(key) && s_keys[(int)key];

    /// <summary>Whether a key was pressed in this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => IsValidKey(key) && s_keys[(int)key] && !s_previousKeys[(int)key];

    /// <summary>Whether a key was released in this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => IsValidKey(key) && !s_keys[(int)key] && s_previousKeys[(int)key];

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" (pointer movement of this frame times
    /// <see cref="MouseAxisSensitivity"/>), "Mouse ScrollWheel", "Horizontal" (left/right arrows or A/D)
    /// and "Vertical" (up/down arrows or W/S), each without smoothing.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => s_delta.X * MouseAxisSensitivity,
        "Mouse Y" => s_delta.Y * MouseAxisSensitivity,
        "Mouse ScrollWheel" => mouseScrollDelta.Y,
        "Horizontal" => KeyAxis(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D),
        "Vertical" => KeyAxis(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W),
        _ => throw new ArgumentException($"Input axis '{axisName}' is not set up; use Mouse X, Mouse Y, Mouse ScrollWheel, Horizontal or Vertical.", nameof(axisName)),
    };

    /// <summary>The same as <see cref="GetAxis"/>; the engine's axes are never smoothed.</summary>
    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    /// <summary>The touch of this frame (only index 0 exists, see <see cref="touchCount"/>).</summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches this frame.");
        TouchPhase phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : s_delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, s_position, s_delta, phase);
    }

    /// <summary>Takes the state of a new frame; the previous one becomes the base of the down/up tests.</summary>
    public static void Update(InputSnapshot snapshot)
    {
        Array.Copy(s_buttons, s_previousButtons, s_buttons.Length);
        Array.Copy(s_keys, s_previousKeys, s_keys.Length);
        Array.Copy(snapshot.buttons, s_buttons, s_buttons.Length);
        Array.Copy(snapshot.keys, s_keys, s_keys.Length);
        s_delta = s_hasPosition ? snapshot.pointerPosition - s_position : Vector2.Zero;
        s_position = snapshot.pointerPosition;
        s_hasPosition = true;
        mouseScrollDelta = new Vector2(0, snapshot.scrollDelta);
    }

    /// <summary>Forgets all state, as at start-up (buttons and keys up, no movement).</summary>
    public static void Reset()
    {
        Array.Clear(s_buttons);
        Array.Clear(s_previousButtons);
        Array.Clear(s_keys);
        Array.Clear(s_previousKeys);
        s_position = s_delta = Vector2.Zero;
        s_hasPosition = false;
        mouseScrollDelta = Vector2.Zero;
    }

    private static float KeyAxis(KeyCode negative, KeyCode negativeAlt, KeyCode positive, KeyCode positiveAlt) =>
        (GetKey(positive) || GetKey(positiveAlt) ? 1f : 0f) - (GetKey(negative) || GetKey(negativeAlt) ? 1f : 0f);

    private static bool IsValidButton(int button) => (uint)button < InputSnapshot.ButtonCount;

    private static bool IsValidKey(KeyCode key) => key > KeyCode.None && key < KeyCode.Count;
}
