namespace Aquarium.Engine;

/// <summary>The frame a transform operation is expressed in.</summary>
public enum Space
{
    /// <summary>World axes.</summary>
    World,
    /// <summary>The object's own local axes.</summary>
    Self,
}
