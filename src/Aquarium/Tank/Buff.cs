using Aquarium.Engine;

namespace Game;

/// <summary>A timed effect on one fish: while it lasts it rewrites the fish's speed and acceleration limit each step.</summary>
/// <remarks>
/// Every fish step rebases the buffable values, then each buff in list order applies its affixes, each
/// starting from the base value, so the affix applied last decides a value and effects never add up.
/// A buff applies also in the step in which its time runs out: with 3 seconds and a constant frame time
/// dt it applies in ⌈3 / dt⌉ steps. Main thread only.
/// </remarks>
public class Buff
{
    /// <summary>The kind of buff.</summary>
    public BuffNameType name = BuffNameType.Unknow;

    /// <summary>The changes, applied in list order.</summary>
    public List<BuffAffix> affixes = new();

    /// <summary>Seconds left.</summary>
    public float remainSecond = 5f;

    /// <summary>Called once when the buff is added to <paramref name="target"/>.</summary>
    public virtual void onStart(GameAgent target)
    {
    }

    /// <summary>Called once when the buff ends or is removed from <paramref name="target"/>.</summary>
    public virtual void onEnd(GameAgent target)
    {
    }

    /// <summary>True when the buff is over; by default when its time has run out.</summary>
    public virtual bool isEnd(GameAgent target) => remainSecond <= 0f;

    /// <summary>Appends an affix.</summary>
    public void addAffix(BuffAffix affix) => affixes.Add(affix);

    /// <summary>One step of the buff: uses up <paramref name="dt"/> seconds and writes each affix onto the fish.</summary>
    public void applyOn(GameAgent target, float dt)
    {
        if (remainSecond <= 0f) return;
        remainSecond -= dt;
        foreach (BuffAffix affix in affixes)
        {
            switch (affix.type)
            {
                case BuffAffixType.AddSpeed:
                    target.speed.currentValue = enhance(target.speed.baseValue, affix);
                    break;
                case BuffAffixType.AddMaxAccel:
                    target.maxAccel.currentValue = enhance(target.maxAccel.baseValue, affix);
                    break;
            }
        }
    }

    private static float enhance(float baseValue, BuffAffix affix)
    {
        switch (affix.enhanceType)
        {
            case BuffEnhanceType.Percent: return (affix.add + 1f) * baseValue;
            case BuffEnhanceType.Const: return affix.add + baseValue;
            default:
                Debug.LogError("unknow enhance type:" + affix.enhanceType);
                return baseValue;
        }
    }
}
