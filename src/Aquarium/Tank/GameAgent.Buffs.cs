namespace Game;

// Buffs of a fish: adding, querying and removing them, and the per-step buff cycle.
public sealed partial class GameAgent
{
    /// <summary>Appends <paramref name="buff"/> to <see cref="buffs"/>, then calls its <see cref="Buff.onStart"/>.</summary>
    /// <remarks>The buff first takes effect at the fish's next step.</remarks>
    public void addBuff(Buff buff)
    {
        buffs.Add(buff);
        buff.onStart(this);
    }

    /// <summary>True when any active buff has the name <paramref name="name"/>.</summary>
    public bool hasBuffByName(BuffNameType name)
    {
        foreach (Buff buff in buffs)
        {
            if (buff.name == name) return true;
        }
        return false;
    }

    /// <summary>Ends and removes every buff named <paramref name="name"/>, in list order.</summary>
    public void removeBuffByName(BuffNameType name)
    {
        int index = 0;
        while (index < buffs.Count)
        {
            Buff buff = buffs[index];
            if (buff.name != name)
            {
                index++;
                continue;
            }
            buff.onEnd(this);
            buffs.RemoveAt(index);
        }
    }

    /// <summary>The buff cycle at the start of each step: rebase, apply and retire each buff, hand the acceleration limit to the simulator.</summary>
    /// <remarks>A buff still applies its values in the step in which it ends.</remarks>
    public void applyBuffs(float dt)
    {
        speed.rebase();
        maxAccel.rebase();
        int index = 0;
        while (index < buffs.Count)
        {
            Buff buff = buffs[index];
            buff.applyOn(this, dt);
            if (buff.isEnd(this))
            {
                buff.onEnd(this);
                buffs.RemoveAt(index);
            }
            else
            {
                index++;
            }
        }
        setMaxAccel(maxAccel.getValue());
    }
}
