namespace Aquarium.Engine;

/// <summary>The per-frame hooks of a behaviour, for one that tells the loop which of them have work (<see cref="Behaviour.HasTickWork"/>).</summary>
public enum FrameTick
{
    /// <summary><see cref="Behaviour.Update"/>.</summary>
    Update,

    /// <summary><see cref="Behaviour.FixedUpdate"/>.</summary>
    FixedUpdate,

    /// <summary><see cref="Behaviour.LateUpdate"/>.</summary>
    LateUpdate,
}
