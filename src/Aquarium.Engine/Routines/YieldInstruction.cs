namespace Aquarium.Engine;

/// <summary>The base of the waits a stepped routine yields to the scheduler.</summary>
public abstract class YieldInstruction
{
}
