namespace Aquarium.Engine;

/// <summary>Marks a non-public field (or a property with a getter and a setter) as serialized: copied by Instantiate and set by scene files.</summary>
/// <remarks>Public fields are serialized without it; <see cref="NonSerializedAttribute"/> opts a public field out. Use <c>[field: SerializeField]</c> on an auto-property to serialize its backing field under the property's name.</remarks>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SerializeField : Attribute
{
}
