namespace Aquarium.Engine;

/// <summary>Where a behaviour is in its forward-only life cycle.</summary>
internal enum BehaviourState
{
    /// <summary>Made, but its object has not been active yet; Awake has not run.</summary>
    Created,
    /// <summary>Awake has run; Start has not.</summary>
    Awake,
    /// <summary>Start has run; the behaviour updates while enabled and active.</summary>
    Started,
    /// <summary>Destroyed; nothing runs any more.</summary>
    Destroyed,
}
