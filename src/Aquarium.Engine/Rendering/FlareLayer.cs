namespace Aquarium.Engine;

/// <summary>Marks a camera as one that draws lens flares; this renderer draws none, so it only records the wish.</summary>
/// <remarks>Kept so that code written for cameras with flare layers (reflection cameras) runs unchanged.</remarks>
public sealed class FlareLayer : Behaviour
{
}
