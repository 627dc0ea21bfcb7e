using Aquarium.Engine;

namespace Game;

/// <summary>Stocks a tank scene: on its first frame it adds <see cref="fishCount"/> fish to the world on the same object.</summary>
/// <remarks>Runs after the world's start-up (both start in the same frame; the world's start comes first as it is listed first).</remarks>
public sealed class TankPopulation : Behaviour
{
    /// <summary>The number of fish the scene starts with, unless <see cref="fishCountOverride"/> is set.</summary>
    public int fishCount = 60;

    /// <summary>A start count that replaces every scene's own (the desktop's --fish option); null keeps the scene's.</summary>
    public static int? fishCountOverride { get; set; }

    private bool _stocked;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_stocked) return;
        _stocked = true;
        GameMainManager? world = GetComponent<GameMainManager>();
        if (world is null)
        {
            Debug.LogWarning($"{nameof(TankPopulation)} on \"{name}\" has no {nameof(GameMainManager)} beside it; no fish are added.");
            return;
        }
        int count = fishCountOverride ?? fishCount;
        for (int i = 0; i < count; i++) world.addFish();
    }
}
