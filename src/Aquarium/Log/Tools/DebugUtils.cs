using System.Numerics;
using Aquarium.Engine;
using QXFramework.Core.Singleton;

namespace Game;

/// <summary>Draws debug shapes into the scene from templates set up with it: lines, cylinders and spheres, optionally for a limited time.</summary>
public sealed class DebugUtils : ComponentSingleton<DebugUtils>
{
    /// <summary>The template of a line: a <see cref="LineRenderer"/> with a <see cref="DebugLine"/>.</summary>
    public GameObject? lineTemplate;

    /// <summary>The template of a cylinder of diameter 1 and height 2 along its up axis.</summary>
    public GameObject? cylinderTemplate;

    /// <summary>The template of a sphere of diameter 1.</summary>
    public GameObject? sphereTemplate;

    /// <summary>A new line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public DebugLine? drawLine(Vector3 start, Vector3 end)
    {
        DebugLine? line = MakeLine();
        line?.setPositions(start, end);
        return line;
    }

    /// <summary>A new line whose ends follow <paramref name="a"/> and <paramref name="b"/>.</summary>
    public DebugLine? drawLineOnObject(Transform a, Transform b)
    {
        DebugLine? line = MakeLine();
        if (line is null) return null;
        line.startBindObj = a;
        line.endBindObj = b;
        return line;
    }

    private DebugLine? MakeLine()
    {
        Transform? made = Make(lineTemplate, nameof(lineTemplate), Vector3.Zero, Vector3.One, 0f);
        return made?.GetComponent<DebugLine>();
    }

    /// <summary>A cylinder at <paramref name="point"/> of the given radius and length along <paramref name="up"/>, destroyed after <paramref name="showSecond"/> seconds when that is above 0.</summary>
    public Transform? drawCylinder(Vector3 point, float radius, float length, Vector3 up, float showSecond)
    {
        Transform? shape = Make(cylinderTemplate, nameof(cylinderTemplate), point, new Vector3(2f * radius, length * 0.5f, 2f * radius), showSecond);
        if (shape is not null && up.LengthSquared() > 0f) shape.rotation = FromUpTo(Vector3.Normalize(up));
        return shape;
    }

    /// <summary>A sphere at <paramref name="point"/> of the given radius, destroyed after <paramref name="showSecond"/> seconds when that is above 0.</summary>
    public Transform? drawSphere(Vector3 point, float radius, float showSecond) =>
        Make(sphereTemplate, nameof(sphereTemplate), point, new Vector3(2f * radius), showSecond);

    private bool _warnedMissingTemplate;

    private Transform? Make(GameObject? template, string templateName, Vector3 point, Vector3 scale, float showSecond)
    {
        if (template == null)
        {
            if (!_warnedMissingTemplate) Debug.LogWarning($"{nameof(DebugUtils)} has no {templateName}; debug shapes are not drawn.");
            _warnedMissingTemplate = true;
            return null;
        }
        GameObject shape = Instantiate(template, point, Quaternion.Identity);
        shape.transform.localScale = scale;
        if (showSecond > 0f) Destroy(shape, showSecond);
        return shape.transform;
    }

    // The shortest rotation taking the y axis onto `up`.
    private static Quaternion FromUpTo(Vector3 up)
    {
        float dot = Vector3.Dot(Vector3.UnitY, up);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
