namespace Game;

/// <summary>The buff of a fish chasing a pellet: faster (speed +2, acceleration limit +2) for up to 3 seconds.</summary>
/// <remarks>It ends early once the fish has no live pellet to chase or its pellet can no longer be eaten.</remarks>
public sealed class Buff_ChaseFeed : Buff
{
    /// <summary>A complete chase buff.</summary>
    public Buff_ChaseFeed()
    {
        name = BuffNameType.ChaseFeed;
        remainSecond = 3f;
        addAffix(new BuffAffix(BuffAffixType.AddSpeed, 2f));
        addAffix(new BuffAffix(BuffAffixType.AddMaxAccel, 2f));
    }

    /// <inheritdoc/>
    public override bool isEnd(GameAgent target) =>
        remainSecond <= 0f || target.chaseFeed == null || !target.chaseFeed.isCanEat();
}
