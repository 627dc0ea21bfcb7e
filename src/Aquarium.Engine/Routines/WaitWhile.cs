namespace Aquarium.Engine;

/// <summary>Yielded from a routine: resume on the first frame the predicate is false.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    /// <summary>A wait while <paramref name="predicate"/> returns true.</summary>
    public WaitWhile(Func<bool> predicate)
    {
        _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    /// <inheritdoc/>
    public override bool keepWaiting => _predicate();
}
