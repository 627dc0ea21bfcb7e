using System.Numerics;

namespace Aquarium.Engine;

/// <summary>What the pointer and keyboard look like at the start of a frame, as a backend samples it.</summary>
/// <remarks>The backend keeps one snapshot and refills it each frame; <see cref="Input.Update"/> copies it.</remarks>
public sealed class InputSnapshot
{
    /// <summary>The number of pointer buttons tracked (0 primary, 1 secondary, 2 middle).</summary>
    public const int ButtonCount = 3;

    /// <summary>Pointer position in screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 pointerPosition;

    /// <summary>Which pointer buttons are held.</summary>
    public readonly bool[] buttons = new bool[ButtonCount];

    /// <summary>Which keys are held, indexed by <see cref="KeyCode"/>.</summary>
    public readonly bool[] keys = new bool[(int)KeyCode.Count];

    /// <summary>Wheel movement in this frame, in notches (positive away from the user).</summary>
    public float scrollDelta;
}
