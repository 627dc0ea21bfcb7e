using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Builds the six walls around the tank box from a wall template.</summary>
/// <remarks>
/// Walls are placed in <see cref="envContainer"/>'s local space while the corners are world positions, so
/// the walls enclose the box only when the container sits at the world origin without rotation or scale.
/// </remarks>
public sealed class TankEnv : Behaviour
{
    /// <summary>The template of one wall: a box of one unit along each axis before scaling.</summary>
    public GameObject? wallTemplate;

    /// <summary>The transform under which the walls are placed.</summary>
    public Transform? envContainer;

    /// <summary>Builds six one-unit-thick walls, each centred on a face of the box spanned by <paramref name="p1"/> and <paramref name="p2"/>.</summary>
    /// <remarks>Order: the two z faces (p1, p2), the two x faces, the two y faces; scales are negative along an axis where p2 is below p1.</remarks>
    public void initPlaneFromCorners(Vector3 p1, Vector3 p2)
    {
        if (wallTemplate == null)
        {
            Debug.LogWarning($"{nameof(TankEnv)} on \"{name}\" has no {nameof(wallTemplate)}; the tank gets no walls.");
            return;
        }
        Vector3 c = (p1 + p2) / 2f;
        float dx = p2.X - p1.X, dy = p2.Y - p1.Y, dz = p2.Z - p1.Z;
        AddWall(new Vector3(dx, dy, 1f), new Vector3(c.X, c.Y, p1.Z));
        AddWall(new Vector3(dx, dy, 1f), new Vector3(c.X, c.Y, p2.Z));
        AddWall(new Vector3(1f, dy, dz), new Vector3(p1.X, c.Y, c.Z));
        AddWall(new Vector3(1f, dy, dz), new Vector3(p2.X, c.Y, c.Z));
        AddWall(new Vector3(dx, 1f, dz), new Vector3(c.X, p1.Y, c.Z));
        AddWall(new Vector3(dx, 1f, dz), new Vector3(c.X, p2.Y, c.Z));
    }

    private void AddWall(Vector3 localScale, Vector3 localPosition)
    {
        GameObject wall = Instantiate(wallTemplate!, envContainer);
        wall.transform.localScale = localScale;
        wall.transform.localPosition = localPosition;
    }
}
