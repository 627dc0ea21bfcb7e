namespace Aquarium.Engine;

/// <summary>Yielded from a routine: resume on the first frame the predicate is true.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    /// <summary>A wait until <paramref name="predicate"/> returns true.</summary>
    public WaitUntil(Func<bool> predicate)
    {
        _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    /// <inheritdoc/>
    public override bool keepWaiting => !_predicate();
}
