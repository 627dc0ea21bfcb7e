using System.Numerics;

namespace Aquarium.Engine;

/// <summary>One touch on the screen; on the desktop the mouse with its primary button is touch 0.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
