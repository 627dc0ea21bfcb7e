namespace Aquarium.Engine;

/// <summary>A component or record with rules of its own about what it keeps: told before it is stored and after it is loaded.</summary>
/// <remarks>Stored: copied by <see cref="EngineObject.Instantiate{T}(T)"/> (the original is told). Loaded: filled from a
/// scene or template file, or made as such a copy. Main thread only.</remarks>
public interface ISerializationCallbackReceiver
{
    /// <summary>Called before the fields are read to store them.</summary>
    void OnBeforeSerialize();

    /// <summary>Called after the fields were set from what was stored.</summary>
    void OnAfterDeserialize();
}
