using Aquarium.Engine;
using QXROV;

namespace Game;

/// <summary>The fish-count label: "fishes Count: N" with the simulator's agent count, at start and every fifth frame.</summary>
public sealed class UIFishesInfo : Behaviour
{
    /// <summary>The label.</summary>
    public Text? fishCount;

    /// <summary>Frames counted since start.</summary>
    [NonSerialized] public int frame;

    /// <inheritdoc/>
    protected override void Start() => Refresh();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (frame % 5 == 0) Refresh();
        frame++;
    }

    private void Refresh()
    {
        if (fishCount != null) fishCount.text = "fishes Count: " + RVOSimulator.Instance.GetNumAgents();
    }
}
