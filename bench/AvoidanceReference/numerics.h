// Vectors, rotations and float helpers with the rounding of the C# build: every operation below
// gives the same bits as the System.Numerics or MathF call named beside it (checked against .NET 10
// on x64 with SSE), so the reference's results can be compared bit for bit. That is why sums keep
// their order, why nothing may be fused (build with -ffp-contract=off) and why Max and Min follow
// the IEEE rules of MathF rather than std::max.
#pragma once
#include <cmath>

struct Vec3 {
    float x = 0, y = 0, z = 0;
    Vec3() = default;
    Vec3(float x_, float y_, float z_) : x(x_), y(y_), z(z_) {}
};

inline Vec3 operator+(Vec3 a, Vec3 b) { return {a.x + b.x, a.y + b.y, a.z + b.z}; }
inline Vec3 operator-(Vec3 a, Vec3 b) { return {a.x - b.x, a.y - b.y, a.z - b.z}; }
inline Vec3 operator-(Vec3 a) { return {-a.x, -a.y, -a.z}; }
inline Vec3 operator*(float s, Vec3 a) { return {s * a.x, s * a.y, s * a.z}; }
inline Vec3 operator*(Vec3 a, float s) { return {a.x * s, a.y * s, a.z * s}; }
inline Vec3 operator/(Vec3 a, float s) { return {a.x / s, a.y / s, a.z / s}; }
inline Vec3& operator+=(Vec3& a, Vec3 b) { return a = a + b; }
inline Vec3& operator*=(Vec3& a, float s) { return a = a * s; }

// Vector3.Dot, LengthSquared, Length, Cross, Normalize.
inline float Dot(Vec3 a, Vec3 b) { return a.x * b.x + a.y * b.y + a.z * b.z; }
inline float LengthSquared(Vec3 a) { return Dot(a, a); }
inline float Length(Vec3 a) { return std::sqrt(LengthSquared(a)); }
inline Vec3 Cross(Vec3 a, Vec3 b) { return {a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x}; }
inline Vec3 Normalize(Vec3 a) { return a / Length(a); }

// MathF.Max and MathF.Min: NaN wins, and +0 counts as larger than -0.
inline float NetMax(float a, float b) {
    if (a != a) return a;
    if (b != b) return b;
    if (a == b) return std::signbit(a) ? b : a;
    return a > b ? a : b;
}
inline float NetMin(float a, float b) {
    if (a != a) return a;
    if (b != b) return b;
    if (a == b) return std::signbit(a) ? a : b;
    return a < b ? a : b;
}
// Math.Clamp.
inline float Clamp(float v, float lo, float hi) { return v < lo ? lo : v > hi ? hi : v; }
// MathF.Sign, as a float factor.
inline float Sign(float v) { return v > 0 ? 1.0f : v < 0 ? -1.0f : 0.0f; }

struct Quat {
    float x = 0, y = 0, z = 0, w = 0;
    Quat() = default;
    Quat(float x_, float y_, float z_, float w_) : x(x_), y(y_), z(z_), w(w_) {}
    static Quat Identity() { return {0, 0, 0, 1}; }
    bool operator==(const Quat& o) const { return x == o.x && y == o.y && z == o.z && w == o.w; }
};

// Quaternion.Dot: the four-lane dot product, summed in pairs.
inline float Dot(Quat a, Quat b) { return (a.x * b.x + a.y * b.y) + (a.z * b.z + a.w * b.w); }

// Quaternion.Normalize: each lane divided by the length.
inline Quat Normalize(Quat q) {
    float length = std::sqrt(Dot(q, q));
    return {q.x / length, q.y / length, q.z / length, q.w / length};
}

// Quaternion.Concatenate(a, b): rotation a followed by rotation b, lane by lane in the order of its
// four multiply-adds (their factors are ±1, so fusing them would change nothing).
inline Quat Concatenate(Quat a, Quat b) {
    return {((a.x * b.w + a.w * b.x) + a.z * b.y) - a.y * b.z,
            ((a.y * b.w - a.z * b.x) + a.w * b.y) + a.x * b.z,
            ((a.z * b.w + a.y * b.x) - a.x * b.y) + a.w * b.z,
            ((a.w * b.w - a.x * b.x) - a.y * b.y) - a.z * b.z};
}

// Quaternion.CreateFromAxisAngle.
inline Quat FromAxisAngle(Vec3 axis, float angle) {
    float half = angle * 0.5f;
    float s = std::sin(half);
    float c = std::cos(half);
    return {axis.x * s, axis.y * s, axis.z * s, c};
}

// Quaternion.CreateFromRotationMatrix of the rotation whose rows are right, up and forward.
inline Quat FromRows(Vec3 r, Vec3 u, Vec3 f) {
    float m11 = r.x, m12 = r.y, m13 = r.z, m21 = u.x, m22 = u.y, m23 = u.z, m31 = f.x, m32 = f.y, m33 = f.z;
    float trace = m11 + m22 + m33;
    Quat q;
    if (trace > 0.0f) {
        float s = std::sqrt(trace + 1.0f);
        q.w = s * 0.5f;
        s = 0.5f / s;
        q.x = (m23 - m32) * s;
        q.y = (m31 - m13) * s;
        q.z = (m12 - m21) * s;
    } else if (m11 >= m22 && m11 >= m33) {
        float s = std::sqrt(1.0f + m11 - m22 - m33);
        float invS = 0.5f / s;
        q.x = 0.5f * s;
        q.y = (m12 + m21) * invS;
        q.z = (m13 + m31) * invS;
        q.w = (m23 - m32) * invS;
    } else if (m22 > m33) {
        float s = std::sqrt(1.0f + m22 - m11 - m33);
        float invS = 0.5f / s;
        q.x = (m21 + m12) * invS;
        q.y = 0.5f * s;
        q.z = (m32 + m23) * invS;
        q.w = (m31 - m13) * invS;
    } else {
        float s = std::sqrt(1.0f + m33 - m11 - m22);
        float invS = 0.5f / s;
        q.x = (m31 + m13) * invS;
        q.y = (m32 + m23) * invS;
        q.z = 0.5f * s;
        q.w = (m12 - m21) * invS;
    }
    return q;
}

// Quaternion.Slerp.
inline Quat Slerp(Quat a, Quat b, float t) {
    float cosOmega = Dot(a, b);
    float sign = 1.0f;
    if (std::signbit(cosOmega)) {
        cosOmega = -cosOmega;
        sign = -1.0f;
    }
    float s1, s2;
    if (cosOmega > (1.0f - 1e-6f)) {
        s1 = 1.0f - t;
        s2 = t * sign;
    } else {
        float omega = std::acos(cosOmega);
        float invSinOmega = 1 / std::sin(omega);
        s1 = std::sin((1.0f - t) * omega) * invSinOmega;
        s2 = std::sin(t * omega) * invSinOmega * sign;
    }
    return {a.x * s1 + b.x * s2, a.y * s1 + b.y * s2, a.z * s1 + b.z * s2, a.w * s1 + b.w * s2};
}

// Vector3.Transform(value, rotation): conjugate(rotation), then (value, 1), then rotation.
inline Vec3 Transform(Vec3 v, Quat q) {
    Quat conjugate{-q.x, -q.y, -q.z, q.w};
    Quat r = Concatenate(Concatenate(conjugate, Quat{v.x, v.y, v.z, 1.0f}), q);
    return {r.x, r.y, r.z};
}
