using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Everything a draw needs from the camera and the scene: matrices, light, fog and culling.</summary>
public readonly record struct ViewState(
    Matrix4x4 worldToCamera,
    Matrix4x4 projection,
    Vector3 cameraPosition,
    Vector3 lightDirection,
    Color lightColor,
    Color ambientLight,
    Color fogColor,
    float fogDensity,
    bool invertCulling);
