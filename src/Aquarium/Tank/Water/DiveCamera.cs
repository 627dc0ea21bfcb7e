using System.Numerics;
using Aquarium.Engine;
using QXFramework.Game;

namespace Game;

/// <summary>Moves its camera up and down through the water surface with the mouse wheel or the E and Q keys, keeping it turned to a point of the tank.</summary>
/// <remarks>
/// The height stays within <see cref="minHeight"/> … <see cref="maxHeight"/>. When the camera comes
/// up through <see cref="surface"/>, the camera's <see cref="WaterDropScreenEffect"/> (if any) starts,
/// so water runs down the screen after surfacing. Main thread only.
/// </remarks>
public sealed class DiveCamera : Behaviour
{
    /// <summary>The point the camera keeps looking at; none keeps its rotation.</summary>
    public Transform? lookAt;

    /// <summary>The water surface whose crossing is watched; none disables the drops.</summary>
    public Transform? surface;

    /// <summary>The lowest height of the camera.</summary>
    public float minHeight = 1f;

    /// <summary>The highest height of the camera.</summary>
    public float maxHeight = 10f;

    /// <summary>Height change per notch of the mouse wheel, in world units.</summary>
    public float wheelStep = 0.5f;

    /// <summary>Height change per second while E (up) or Q (down) is held, in world units.</summary>
    public float keySpeed = 2f;

    /// <summary>Where the camera starts, when set: its height at start otherwise.</summary>
    public float startHeight = float.NaN;

    /// <inheritdoc/>
    protected override void Start()
    {
        // Placing the camera is not surfacing: no drops at start.
        Place(float.IsNaN(startHeight) ? transform.position.Y : startHeight);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float change = Input.mouseScrollDelta.Y * wheelStep;
        if (Input.GetKey(KeyCode.E)) change += keySpeed * Time.deltaTime;
        if (Input.GetKey(KeyCode.Q)) change -= keySpeed * Time.deltaTime;
        if (change != 0f) SetHeight(transform.position.Y + change);
    }

    /// <summary>Puts the camera at <paramref name="height"/> (clamped), turned to <see cref="lookAt"/>, and starts the drops when that brings it out of the water.</summary>
    public void SetHeight(float height)
    {
        float before = transform.position.Y;
        Place(height);
        float after = transform.position.Y;
        if (surface is not null && before < surface.position.Y && after >= surface.position.Y)
            GetComponent<WaterDropScreenEffect>()?.startEffect();
    }

    private void Place(float height)
    {
        Vector3 position = transform.position;
        position.Y = Math.Clamp(height, minHeight, maxHeight);
        transform.position = position;
        if (lookAt is not null) transform.LookAt(lookAt.position);
    }
}
