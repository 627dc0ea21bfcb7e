namespace Aquarium.Desktop.Rendering;

/// <summary>The GLSL programs the device needs even without content: a plain lit fallback and the line band.</summary>
/// <remarks>
/// Vertex inputs and matrices use raylib's names (vertexPosition, vertexNormal, vertexColor, mvp,
/// matModel, matView, matProjection); with INSTANCING defined the pose comes from instanceTransform.
/// </remarks>
internal static class BuiltinShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef INSTANCING
        in mat4 instanceTransform;
        #endif
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
        #ifdef INSTANCING
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            worldPos = world.xyz;
            worldNormal = mat3(model) * vertexNormal;
            gl_Position = matProjection * (matView * world);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 _Color;
        uniform vec3 _LightDir;
        uniform vec4 _LightColor;
        uniform vec4 _Ambient;
        uniform vec4 _FogColor;
        uniform float _FogDensity;
        uniform vec3 _CameraPos;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(worldNormal), -_LightDir), 0.0);
            vec3 lit = _Color.rgb * (_Ambient.rgb + _LightColor.rgb * diffuse);
            float d = _FogDensity * distance(worldPos, _CameraPos);
            float fog = exp(-d * d);
            finalColor = vec4(mix(_FogColor.rgb, lit, fog), _Color.a);
        }
        """;

    public const string LineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec4 color;
        void main()
        {
            worldPos = vertexPosition;
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LineFragment = """
        #version 330
        in vec3 worldPos;
        in vec4 color;
        uniform vec4 _FogColor;
        uniform float _FogDensity;
        uniform vec3 _CameraPos;
        out vec4 finalColor;
        void main()
        {
            float d = _FogDensity * distance(worldPos, _CameraPos);
            finalColor = vec4(mix(_FogColor.rgb, color.rgb, exp(-d * d)), color.a);
        }
        """;
}
