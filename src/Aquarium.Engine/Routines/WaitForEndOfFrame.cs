namespace Aquarium.Engine;

/// <summary>Yielded from a routine: resume after the frame is rendered, before destroyed objects are removed.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
