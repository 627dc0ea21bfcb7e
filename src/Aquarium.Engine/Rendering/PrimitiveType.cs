namespace Aquarium.Engine;

/// <summary>The built-in meshes.</summary>
public enum PrimitiveType
{
    /// <summary>A 1 x 1 x 1 box centred on the origin.</summary>
    Cube,
    /// <summary>A sphere of radius 0.5.</summary>
    Sphere,
    /// <summary>A 10 x 10 flat square in the x-z plane facing +y.</summary>
    Plane,
    /// <summary>A 1 x 1 square in the x-y plane facing -z.</summary>
    Quad,
    /// <summary>A cylinder of radius 0.5 and height 2 along y, with caps.</summary>
    Cylinder,
}
