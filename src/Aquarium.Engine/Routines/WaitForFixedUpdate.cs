namespace Aquarium.Engine;

/// <summary>Yielded from a routine: resume after the FixedUpdate calls of the next fixed tick.</summary>
/// <remarks>Yielded from inside FixedUpdate, "next" is the tick being run, so the routine resumes at its end.</remarks>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
