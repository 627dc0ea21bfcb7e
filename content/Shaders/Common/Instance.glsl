// The values each drawn copy of a mesh brings: its pose, its own colour and four numbers whose meaning
// is the program's. In the INSTANCING variant (batched draws) they are per-instance attributes; otherwise
// uniforms of the same names, which the renderer sets per draw.
#ifdef INSTANCING
in mat4 instanceTransform;
in vec4 instanceColor;
in vec4 instanceData;
#else
uniform mat4 matModel;
uniform vec4 instanceColor;
uniform vec4 instanceData;
#endif

mat4 instanceModel()
{
#ifdef INSTANCING
    return instanceTransform;
#else
    return matModel;
#endif
}

// A normal from the mesh's space to the world's: by the inverse transpose, so a stretched object's normals
// stay at right angles to its surface. The inverse transpose of a matrix with columns a, b, c is the
// matrix of columns b x c, c x a, a x b over its determinant; the programs normalise the result, so only
// the determinant's sign is kept, which spares every vertex a matrix inverse.
vec3 instanceNormal(mat4 model, vec3 normal)
{
    vec3 a = model[0].xyz, b = model[1].xyz, c = model[2].xyz;
    vec3 bc = cross(b, c);
    return mat3(bc, cross(c, a), cross(a, b)) * normal * sign(dot(a, bc));
}
