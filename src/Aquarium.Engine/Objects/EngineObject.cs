namespace Aquarium.Engine;

/// <summary>The base of everything the engine owns: scene objects, components and assets.</summary>
/// <remarks>
/// A destroyed engine object stays a live .NET object while something holds it, but it compares equal
/// to <c>null</c> and converts to <c>false</c>, so game code tests aliveness with <c>obj == null</c>,
/// <c>if (obj)</c> or <see cref="IsAlive"/>. Engine code that needs a plain reference test uses
/// <c>is null</c>. Main thread only.
/// </remarks>
public abstract partial class EngineObject
{
    private static int s_nextInstanceId;

    private int _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    private string _name = "";
    private bool _destroyed;

    /// <summary>The object's name.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Flags that hide the object from scene listings or keep it out of saved data.</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>True once the object has been destroyed.</summary>
    internal bool IsDestroyed => _destroyed;

    /// <summary>True when <paramref name="obj"/> is present and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>True when the object is present and not destroyed.</summary>
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Equal when both are the same object, or both are absent or destroyed.</summary>
    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        if (ReferenceEquals(left, right)) return true;
        bool leftAlive = IsAlive(left), rightAlive = IsAlive(right);
        if (!leftAlive && !rightAlive) return left is null || right is null;
        return false;
    }

    /// <summary>The negation of <see cref="operator ==(EngineObject?, EngineObject?)"/>.</summary>
    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <inheritdoc/>
    public override int GetHashCode() => _instanceId;

    /// <inheritdoc/>
    public override string ToString() => $"{_name} ({GetType().Name})";
}
