namespace Aquarium.Engine;

public abstract partial class Behaviour
{
    /// <summary>Called when another 2D collider starts overlapping a 2D collider on this object and one of the two is a trigger.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Called when another 2D collider stops overlapping a 2D collider on this object and one of the two is a trigger.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Called when a solid 2D collider on this object starts touching another solid 2D collider.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>Called on every fixed tick while a solid 2D collider on this object keeps touching another solid 2D collider.</summary>
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }

    /// <summary>Called when a solid 2D collider on this object stops touching another solid 2D collider.</summary>
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
}
