namespace Aquarium.Engine.Android;

/// <summary>What a recorded Java call did.</summary>
public enum JavaCallKind
{
    /// <summary>Looked a class up by name.</summary>
    FindClass,
    /// <summary>Created an object with a constructor.</summary>
    NewObject,
    /// <summary>Called a static method.</summary>
    CallStatic,
    /// <summary>Called a method of an object.</summary>
    Call,
    /// <summary>Read a static field.</summary>
    GetStatic,
}
