using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>A species of fish: the data on a fish template's root that makes its kind, beside its <see cref="GameAgent"/>.</summary>
/// <remarks>
/// <para>A tank lists its kinds in <see cref="GameMainManager.fishKinds"/>; adding fish picks among them by
/// <see cref="mixWeight"/> and puts each into a school of its own kind (<see cref="GameMainManager.addFishOfKind(GameObject)"/>).
/// Speed, acceleration and radius stay on the <see cref="GameAgent"/>; the look (mesh, material, size) is the
/// template's own. A new kind is a new template: nothing in code names the kinds.</para>
/// <para>On creation each fish varies a little from its template: its size by up to <see cref="sizeVariation"/> and
/// its shade by up to <see cref="shadeVariation"/> (through its body's instance colour, so it stays in its kind's batch).</para>
/// </remarks>
public sealed class FishKind : Behaviour
{
    /// <summary>The kind's name, as the fish list shows it and scripts ask for it.</summary>
    public string kindName = "Fish";

    /// <summary>Fish per school; 0 or 1: the kind swims alone.</summary>
    public int schoolSize;

    /// <summary>How strongly a school of this kind draws its members together (its <see cref="FlockGroup.cohesionScale"/>); 0 leaves them to follow and align only.</summary>
    public float schoolCohesion;

    /// <summary>The kind's share of the fish a tank adds, against the other kinds' weights.</summary>
    public float mixWeight = 1f;

    /// <summary>How fast the fish may turn, degrees per second (the avoidance agent's turn limit).</summary>
    public float turnRateDegrees = 180f;

    /// <summary>Whether a fish that cannot swim the way it wants turns on the spot first (the avoidance agent's <c>rotateInPlaceEnable</c>).</summary>
    /// <remarks>
    /// A fish that only turns while it moves stalls for good when it faces into a corner of the glass: every
    /// velocity its turn allows leads into a wall, so it never moves and never turns. Turning on the spot
    /// frees it, and is how a fish turns back from the glass anyway.
    /// </remarks>
    public bool turnsInPlace = true;

    /// <summary>The band of the tank's height, as fractions from the floor (x) to the top (y), where a fish of this kind that swims alone picks its goals.</summary>
    public Vector2 depthBand = new(0f, 1f);

    /// <summary>The most each fish's size differs from the template's, as a fraction.</summary>
    public float sizeVariation = 0.1f;

    /// <summary>The most each fish's shade differs from the template's, as a fraction of its brightness.</summary>
    public float shadeVariation = 0.08f;

    /// <summary>The renderer whose instance colour carries the fish's own shade, or null for none.</summary>
    public Renderer? body;

    /// <summary>Whether the kind swims in schools.</summary>
    public bool schools => schoolSize > 1;

    /// <summary>Whether goals are kept to a band of the tank's height.</summary>
    public bool hasDepthBand => depthBand.X > 0f || depthBand.Y < 1f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        float size = 1f + sizeVariation * (2f * Aquarium.Engine.Random.value - 1f);
        transform.localScale *= size;
        if (body != null)
        {
            float shade = 1f + shadeVariation * (2f * Aquarium.Engine.Random.value - 1f);
            body.instanceColor = new Color(shade, shade, shade, 1f);
        }
    }
}
