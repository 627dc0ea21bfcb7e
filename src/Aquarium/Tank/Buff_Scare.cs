using Aquarium.Engine;

namespace Game;

/// <summary>The buff of a scared fish: faster (speed +3, acceleration limit +1) for 3 seconds, red meanwhile.</summary>
/// <remarks>When it ends the fish takes back its own colour: turning it white would leave every fish a player
/// has touched pale and see-through for good.</remarks>
public sealed class Buff_Scare : Buff
{
    /// <summary>A complete scare buff.</summary>
    public Buff_Scare()
    {
        name = BuffNameType.Scare;
        remainSecond = 3f;
        addAffix(new BuffAffix(BuffAffixType.AddSpeed, 3f));
        addAffix(new BuffAffix(BuffAffixType.AddMaxAccel, 1f));
    }

    /// <inheritdoc/>
    public override void onStart(GameAgent target) => target.setColor(new Color(1f, 0f, 0f, 1f));

    /// <inheritdoc/>
    public override void onEnd(GameAgent target) => target.restoreColor();
}
