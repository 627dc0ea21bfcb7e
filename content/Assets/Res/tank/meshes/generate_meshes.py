#!/usr/bin/env python3
"""Writes the tank's meshes as OBJ files: one body per fish species, plants, rocks and ornaments.

Run from this folder: python3 generate_meshes.py. Everything is built from a few numbers per shape
(profiles, fin outlines, seeds), so the output is the same on every run and a new species is a new
entry in SPECIES.

Fish meshes share one layout, which the fish shader (Shaders/Aquarium/Fish.vs) relies on:
- the fish is 1 unit long, nose at z = +0.5, tail tip at z = -0.5, back up (+y); a template scales it;
- texture coordinate u tells the part: 0 body, 1 fin on the midline (dorsal, anal, tail), 2 paired fin
  (pectoral, pelvic), 3 eye;
- v is, on the body, the jaw weight (+1 lower jaw, -1 upper jaw, 0 elsewhere: the eat state opens the
  mouth by moving them apart); on a fin, the distance from its root (0) to its edge (1); on an eye, the
  distance from its centre (0) to its rim (1).
Files are right-handed with counter-clockwise front faces, as OBJ files are; normals are written out.
"""
import math
import random

BODY, MEDIAN_FIN, PAIRED_FIN, EYE = 0.0, 1.0, 2.0, 3.0


class Mesh:
    def __init__(self, name, comment):
        self.name, self.comment = name, comment
        self.positions, self.normals, self.uvs, self.triangles = [], [], [], []
        self.smooth = []  # vertex indices whose normals come from the faces around them

    def vertex(self, p, uv, normal=None):
        self.positions.append(tuple(p))
        self.uvs.append(uv)
        self.normals.append(normal)
        if normal is None:
            self.smooth.append(len(self.positions) - 1)
        return len(self.positions) - 1

    def triangle(self, a, b, c):
        self.triangles.append((a, b, c))

    def quad(self, a, b, c, d):
        self.triangle(a, b, c)
        self.triangle(a, c, d)

    def flat_panel(self, rows, uv_of, both_sides=True):
        """A panel through rows of points (each row the same length), flat-shaded per row pair, seen from both sides."""
        for side in ((1, -1) if both_sides else (1,)):
            for r in range(len(rows) - 1):
                for c in range(len(rows[r]) - 1):
                    corners = [rows[r][c], rows[r + 1][c], rows[r + 1][c + 1], rows[r][c + 1]]
                    n = normal_of(corners[0], corners[1], corners[2])
                    if length(n) < 1e-9:
                        n = normal_of(corners[0], corners[2], corners[3])
                    n = scale(normalize(n), side)
                    uvs = [uv_of(r, c), uv_of(r + 1, c), uv_of(r + 1, c + 1), uv_of(r, c + 1)]
                    v = [self.vertex(corners[k], uvs[k], n) for k in range(4)]
                    if side > 0:
                        self.quad(v[0], v[1], v[2], v[3])
                    else:
                        self.quad(v[0], v[3], v[2], v[1])

    def finish_normals(self):
        sums = {i: (0.0, 0.0, 0.0) for i in self.smooth}
        for a, b, c in self.triangles:
            n = normal_of(self.positions[a], self.positions[b], self.positions[c])
            for i in (a, b, c):
                if i in sums:
                    sums[i] = add(sums[i], n)
        for i, n in sums.items():
            self.normals[i] = normalize(n) if length(n) > 1e-12 else (0.0, 1.0, 0.0)

    def write(self, path):
        self.finish_normals()
        with open(path, "w") as out:
            for line in self.comment.strip().splitlines():
                out.write("# " + line.strip() + "\n")
            out.write("# %d vertices, %d triangles. Written by generate_meshes.py; edit that, not this.\n"
                      % (len(self.positions), len(self.triangles)))
            out.write("o %s\n" % self.name)
            for p in self.positions:
                out.write("v %.4f %.4f %.4f\n" % p)
            for u, v in self.uvs:
                out.write("vt %.3f %.3f\n" % (u, v))
            for n in self.normals:
                out.write("vn %.4f %.4f %.4f\n" % n)
            for tri in self.triangles:
                out.write("f %s\n" % " ".join("%d/%d/%d" % (i + 1, i + 1, i + 1) for i in tri))


def add(a, b): return (a[0] + b[0], a[1] + b[1], a[2] + b[2])
def sub(a, b): return (a[0] - b[0], a[1] - b[1], a[2] - b[2])
def scale(a, s): return (a[0] * s, a[1] * s, a[2] * s)
def dot(a, b): return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]
def cross(a, b): return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])
def length(a): return math.sqrt(dot(a, a))
def normalize(a): return scale(a, 1.0 / length(a))
def normal_of(a, b, c): return cross(sub(b, a), sub(c, a))
def lerp(a, b, t): return a + (b - a) * t


def smooth_curve(points, t):
    """Piecewise smooth (cosine-eased) interpolation through (t, value) points sorted by t."""
    if t <= points[0][0]:
        return points[0][1]
    for (t0, v0), (t1, v1) in zip(points, points[1:]):
        if t <= t1:
            k = (t - t0) / (t1 - t0)
            return lerp(v0, v1, (1 - math.cos(k * math.pi)) / 2)
    return points[-1][1]


# ---------------------------------------------------------------------------------------------------
# Fish
#
# A species' body is a lathe of elliptic rings from the tail's root (t = 0) to the nose (t = 1). The
# profiles give, along t, the half height, the half width and the height of the ring's centre; "belly"
# flattens the lower half (1: round, 0.4: a flat-bellied bottom fish). Fins are strips between a root
# line on the body and an outline, each point given as (t along the body or z, height).
# ---------------------------------------------------------------------------------------------------

RINGS_PER_UNIT = 15
SEGMENTS = 12


class Fish:
    def __init__(self, spec):
        self.spec = spec
        self.tail_root = spec["tail_root"]            # z where the body ends and the tail fin begins
        self.z0, self.z1 = self.tail_root, 0.5

    def z_at(self, t): return lerp(self.z0, self.z1, t)
    def t_at(self, z): return (z - self.z0) / (self.z1 - self.z0)
    def half_height(self, t): return smooth_curve(self.spec["height"], t)
    def half_width(self, t): return smooth_curve(self.spec["width"], t)
    def centre(self, t): return smooth_curve(self.spec.get("centre", [(0, 0), (1, 0)]), t)

    def surface(self, t, angle):
        """The body's surface point at t and angle (0 the back, pi/2 the right flank, pi the belly)."""
        h, w, c = self.half_height(t), self.half_width(t), self.centre(t)
        y = math.cos(angle)
        if y < 0:
            y *= self.spec.get("belly", 1.0)
        return (w * math.sin(angle), c + h * y, self.z_at(t))

    def top(self, t): return self.surface(t, 0.0)
    def bottom(self, t): return self.surface(t, math.pi)

    def build(self, name):
        spec = self.spec
        mesh = Mesh(name, spec["comment"])
        rings = max(8, int(RINGS_PER_UNIT * (self.z1 - self.z0) * spec.get("detail", 1.0)))
        ts = [(i / rings) ** 0.9 for i in range(rings + 1)]
        ts[-1] = 0.985  # the last ring sits just behind the nose tip
        mouth_t = spec.get("mouth_t", 0.9)
        mouth_y = self.centre(1.0) + spec.get("mouth_y", 0.0)
        ids = []
        for t in ts:
            row = []
            for j in range(SEGMENTS):
                p = self.surface(t, 2 * math.pi * j / SEGMENTS)
                jaw = 0.0
                if t > mouth_t:
                    weight = (t - mouth_t) / (1 - mouth_t)
                    jaw = weight if p[1] < mouth_y else -0.35 * weight
                row.append(mesh.vertex(p, (BODY, jaw)))
            ids.append(row)
        for i in range(rings):
            for j in range(SEGMENTS):
                k = (j + 1) % SEGMENTS
                # Rings run tail to nose and angles from the back over the right flank: this order faces outwards.
                mesh.quad(ids[i][j], ids[i + 1][j], ids[i + 1][k], ids[i][k])
        nose = mesh.vertex((0.0, self.centre(1.0), self.z1), (BODY, 0.0))
        tail = mesh.vertex((0.0, self.centre(0.0), self.z0 - 0.004), (BODY, 0.0))
        for j in range(SEGMENTS):
            k = (j + 1) % SEGMENTS
            mesh.triangle(ids[-1][j], nose, ids[-1][k])
            mesh.triangle(ids[0][k], tail, ids[0][j])
        self.add_tail(mesh)
        for fin in spec.get("median_fins", []):
            self.add_median_fin(mesh, fin)
        for fin in spec.get("paired_fins", []):
            self.add_paired_fins(mesh, fin)
        self.add_eyes(mesh)
        return mesh

    def add_tail(self, mesh):
        """The tail fin: from a vertical root at the tail's end to its outline, top lobe to bottom lobe."""
        outline = self.spec["tail"]  # (z, y) points from the top of the trailing edge to its bottom
        c0, h0 = self.centre(0.0), self.half_height(0.0) * 0.9
        steps = len(outline) - 1
        root = [(0.0, lerp(c0 + h0, c0 - h0, i / steps), self.z0 + 0.01) for i in range(steps + 1)]
        edge = [(0.0, y, z) for z, y in outline]
        mid = [scale(add(r, e), 0.5) for r, e in zip(root, edge)]
        # Rows root, middle, edge; columns top to bottom.
        mesh.flat_panel([root, mid, edge], lambda r, c: (MEDIAN_FIN, r / 2))

    def add_median_fin(self, mesh, fin):
        """A dorsal (side "top") or anal (side "bottom") fin between t0 and t1, its edge given as (t, height above the body)."""
        along = self.top if fin["side"] == "top" else self.bottom
        sign = 1.0 if fin["side"] == "top" else -1.0
        count = 7
        root, edge = [], []
        for i in range(count):
            t = lerp(fin["t0"], fin["t1"], i / (count - 1))
            base = along(t)
            root.append((0.0, base[1] - sign * 0.006, base[2]))
            rise = smooth_curve(fin["edge"], i / (count - 1))
            sweep = fin.get("sweep", 0.0) * rise  # tips swept back towards the tail
            edge.append((0.0, base[1] + sign * rise, base[2] - sweep))
        mid = [scale(add(r, e), 0.5) for r, e in zip(root, edge)]
        mesh.flat_panel([root, mid, edge], lambda r, c: (MEDIAN_FIN, r / 2))

    def add_paired_fins(self, mesh, fin):
        """A pair of side fins rooted at t on the flank at the given angle, reaching back, out and down."""
        for side in (1.0, -1.0):
            t0, t1 = fin["t"], fin["t"] - fin["root"]
            a = fin["angle"]
            r0, r1 = self.surface(t0, a), self.surface(t1, a)
            r0, r1 = (side * r0[0] * 0.92, r0[1], r0[2]), (side * r1[0] * 0.92, r1[1], r1[2])
            out = (side * math.cos(fin["spread"]), -math.sin(fin["spread"]), 0.0)
            reach = fin["length"]
            e0 = add(add(r0, scale(out, reach)), (0.0, 0.0, -reach * fin["back"]))
            e1 = add(add(r1, scale(out, reach * 0.6)), (0.0, 0.0, -reach * fin["back"] * 0.8))
            mesh.flat_panel([[r0, r1], [e0, e1]], lambda r, c: (PAIRED_FIN, float(r)))

    def add_eyes(self, mesh):
        """Two slightly domed discs on the flanks: the shader paints pupil, iris and rim by v."""
        t, angle, radius = self.spec["eye"]
        rings, spokes = 2, 10
        for side in (1.0, -1.0):
            centre = self.surface(t, angle)
            centre = (side * centre[0], centre[1], centre[2])
            n = normalize((side * math.sin(angle) * self.half_height(t), math.cos(angle) * self.half_width(t), 0.15 * self.half_width(t)))
            u = normalize(cross(n, (0.0, 0.0, 1.0)))
            w = cross(n, u)
            lift = 0.006
            points = [[add(centre, scale(n, lift + radius * 0.25))]]
            for r in range(1, rings + 1):
                f = r / rings
                ring = []
                for s in range(spokes):
                    a = 2 * math.pi * s / spokes
                    offset = add(scale(u, math.cos(a) * radius * f), scale(w, math.sin(a) * radius * f))
                    ring.append(add(add(centre, offset), scale(n, lift + radius * 0.25 * (1 - f * f))))
                points.append(ring)
            ids = [[mesh.vertex(points[0][0], (EYE, 0.0), n)]]
            for r in range(1, rings + 1):
                ids.append([mesh.vertex(p, (EYE, r / rings), normalize(add(n, scale(sub(p, centre), 1.5)))) for p in points[r]])
            for s in range(spokes):
                k = (s + 1) % spokes
                tri = (ids[0][0], ids[1][s], ids[1][k])
                self.add_facing(mesh, tri, n)
                for r in range(1, rings):
                    self.add_facing(mesh, (ids[r][s], ids[r + 1][s], ids[r + 1][k]), n)
                    self.add_facing(mesh, (ids[r][s], ids[r + 1][k], ids[r][k]), n)

    @staticmethod
    def add_facing(mesh, tri, n):
        a, b, c = (mesh.positions[i] for i in tri)
        if dot(normal_of(a, b, c), n) < 0:
            tri = (tri[0], tri[2], tri[1])
        mesh.triangle(*tri)


SPECIES = {
    "silver_dart": {
        "comment": """Silver dart: a slender schooling fish with a forked tail, a small dorsal and anal fin.""",
        "tail_root": -0.3,
        "height": [(0, 0.028), (0.25, 0.075), (0.6, 0.105), (0.85, 0.085), (1, 0.03)],
        "width": [(0, 0.016), (0.3, 0.05), (0.6, 0.06), (0.88, 0.05), (1, 0.018)],
        "centre": [(0, 0.0), (1, -0.005)],
        "tail": [(-0.5, 0.17), (-0.44, 0.08), (-0.38, 0.01), (-0.44, -0.07), (-0.5, -0.16)],
        "median_fins": [
            {"side": "top", "t0": 0.45, "t1": 0.65, "edge": [(0, 0.085), (0.4, 0.06), (1, 0.0)], "sweep": 0.6},
            {"side": "bottom", "t0": 0.25, "t1": 0.42, "edge": [(0, 0.05), (1, 0.0)], "sweep": 0.5}],
        "paired_fins": [{"t": 0.74, "root": 0.06, "angle": 2.1, "spread": 0.6, "length": 0.09, "back": 0.9}],
        "eye": (0.88, 1.2, 0.024),
        "mouth_t": 0.9,
    },
    "neon_tetra": {
        "comment": """Neon tetra: a small, bright schooling fish; a rounded body with a deep forked tail.""",
        "tail_root": -0.28,
        "height": [(0, 0.035), (0.3, 0.11), (0.6, 0.125), (0.85, 0.095), (1, 0.035)],
        "width": [(0, 0.02), (0.4, 0.06), (0.7, 0.065), (1, 0.02)],
        "tail": [(-0.5, 0.17), (-0.43, 0.09), (-0.36, 0.01), (-0.43, -0.08), (-0.5, -0.16)],
        "median_fins": [
            {"side": "top", "t0": 0.48, "t1": 0.62, "edge": [(0, 0.11), (0.5, 0.07), (1, 0.0)], "sweep": 0.4},
            {"side": "bottom", "t0": 0.22, "t1": 0.45, "edge": [(0, 0.07), (0.6, 0.04), (1, 0.0)], "sweep": 0.3}],
        "paired_fins": [{"t": 0.75, "root": 0.06, "angle": 2.2, "spread": 0.7, "length": 0.08, "back": 0.9}],
        "eye": (0.86, 1.15, 0.038),
        "detail": 0.8,
    },
    "clownfish": {
        "comment": """Clownfish: an oval fish with rounded fins, a long split dorsal fin and a fan tail.""",
        "tail_root": -0.3,
        "height": [(0, 0.05), (0.3, 0.15), (0.6, 0.17), (0.88, 0.12), (1, 0.04)],
        "width": [(0, 0.03), (0.4, 0.085), (0.7, 0.09), (1, 0.03)],
        "tail": [(-0.47, 0.13), (-0.5, 0.06), (-0.51, 0.0), (-0.5, -0.06), (-0.47, -0.13)],
        "median_fins": [
            {"side": "top", "t0": 0.25, "t1": 0.78, "edge": [(0, 0.09), (0.35, 0.06), (0.55, 0.045), (0.8, 0.07), (1, 0.0)], "sweep": 0.3},
            {"side": "bottom", "t0": 0.2, "t1": 0.42, "edge": [(0, 0.08), (0.5, 0.07), (1, 0.0)], "sweep": 0.3}],
        "paired_fins": [
            {"t": 0.72, "root": 0.07, "angle": 2.0, "spread": 0.5, "length": 0.11, "back": 0.7},
            {"t": 0.6, "root": 0.05, "angle": 2.8, "spread": 1.1, "length": 0.08, "back": 0.8}],
        "eye": (0.86, 1.05, 0.035),
    },
    "discus": {
        "comment": """Discus: a tall, thin disc of a fish, fringed by long dorsal and anal fins.""",
        "tail_root": -0.28,
        "height": [(0, 0.05), (0.2, 0.26), (0.5, 0.36), (0.8, 0.3), (0.95, 0.15), (1, 0.05)],
        "width": [(0, 0.02), (0.4, 0.07), (0.7, 0.075), (1, 0.025)],
        "centre": [(0, 0.0), (0.9, 0.0), (1, -0.03)],
        "tail": [(-0.45, 0.12), (-0.5, 0.06), (-0.51, 0.0), (-0.5, -0.06), (-0.45, -0.12)],
        "median_fins": [
            {"side": "top", "t0": 0.08, "t1": 0.72, "edge": [(0, 0.06), (0.5, 0.07), (1, 0.0)], "sweep": 0.5},
            {"side": "bottom", "t0": 0.08, "t1": 0.62, "edge": [(0, 0.06), (0.5, 0.065), (1, 0.0)], "sweep": 0.5}],
        "paired_fins": [{"t": 0.7, "root": 0.06, "angle": 2.0, "spread": 0.4, "length": 0.1, "back": 0.8}],
        "eye": (0.84, 0.8, 0.045),
        "mouth_y": -0.02,
        "detail": 1.2,
    },
    "puffer": {
        "comment": """Puffer: a round, slow fish with a blunt face, a short fan tail and tiny fins.""",
        "tail_root": -0.36,
        "height": [(0, 0.06), (0.25, 0.2), (0.55, 0.26), (0.85, 0.22), (1, 0.08)],
        "width": [(0, 0.05), (0.25, 0.2), (0.55, 0.25), (0.85, 0.21), (1, 0.08)],
        "tail": [(-0.46, 0.13), (-0.5, 0.06), (-0.51, 0.0), (-0.5, -0.06), (-0.46, -0.13)],
        "median_fins": [
            {"side": "top", "t0": 0.18, "t1": 0.3, "edge": [(0, 0.07), (1, 0.0)], "sweep": 0.4},
            {"side": "bottom", "t0": 0.16, "t1": 0.28, "edge": [(0, 0.06), (1, 0.0)], "sweep": 0.4}],
        "paired_fins": [{"t": 0.72, "root": 0.06, "angle": 1.6, "spread": 0.2, "length": 0.08, "back": 0.6}],
        "eye": (0.82, 0.75, 0.05),
        "mouth_t": 0.92,
        "detail": 1.1,
    },
    "catfish": {
        "comment": """Catfish: a long bottom fish with a flat belly, a low fin along the back and a rounded tail.""",
        "tail_root": -0.38,
        "height": [(0, 0.035), (0.3, 0.065), (0.7, 0.08), (0.92, 0.06), (1, 0.025)],
        "width": [(0, 0.02), (0.4, 0.055), (0.8, 0.07), (1, 0.03)],
        "centre": [(0, 0.01), (0.7, 0.02), (1, 0.0)],
        "belly": 0.45,
        "tail": [(-0.47, 0.08), (-0.5, 0.04), (-0.51, 0.0), (-0.5, -0.04), (-0.47, -0.07)],
        "median_fins": [
            {"side": "top", "t0": 0.15, "t1": 0.72, "edge": [(0, 0.05), (0.7, 0.065), (1, 0.0)], "sweep": 0.3},
            {"side": "bottom", "t0": 0.12, "t1": 0.32, "edge": [(0, 0.04), (1, 0.0)], "sweep": 0.3}],
        "paired_fins": [
            {"t": 0.8, "root": 0.05, "angle": 2.4, "spread": 0.15, "length": 0.1, "back": 0.8},
            {"t": 0.99, "root": 0.02, "angle": 2.3, "spread": 0.3, "length": 0.09, "back": -0.4}],
        "eye": (0.9, 0.5, 0.018),
        "mouth_y": -0.02,
        "detail": 1.1,
    },
    "goldfish": {
        "comment": """Goldfish: a round-backed fish with a long, flowing double tail.""",
        "tail_root": -0.2,
        "height": [(0, 0.05), (0.3, 0.16), (0.6, 0.18), (0.88, 0.13), (1, 0.04)],
        "width": [(0, 0.035), (0.4, 0.1), (0.7, 0.105), (1, 0.035)],
        "tail": [(-0.44, 0.2), (-0.5, 0.12), (-0.36, 0.0), (-0.5, -0.12), (-0.44, -0.2)],
        "median_fins": [
            {"side": "top", "t0": 0.35, "t1": 0.75, "edge": [(0, 0.13), (0.3, 0.11), (1, 0.0)], "sweep": 0.7},
            {"side": "bottom", "t0": 0.2, "t1": 0.35, "edge": [(0, 0.1), (1, 0.0)], "sweep": 0.6}],
        "paired_fins": [
            {"t": 0.72, "root": 0.06, "angle": 2.1, "spread": 0.5, "length": 0.13, "back": 0.8},
            {"t": 0.5, "root": 0.05, "angle": 2.8, "spread": 1.0, "length": 0.11, "back": 0.9}],
        "eye": (0.86, 0.9, 0.04),
    },
    "shark": {
        "comment": """Shark: a long, pointed body with a tall dorsal fin, wide pectorals and an uneven tail.""",
        "tail_root": -0.3,
        "height": [(0, 0.022), (0.3, 0.055), (0.65, 0.075), (0.88, 0.05), (1, 0.012)],
        "width": [(0, 0.018), (0.3, 0.05), (0.65, 0.07), (0.9, 0.045), (1, 0.012)],
        "centre": [(0, 0.0), (0.8, 0.0), (1, 0.012)],
        "belly": 0.8,
        "tail": [(-0.5, 0.19), (-0.45, 0.1), (-0.36, 0.0), (-0.41, -0.05), (-0.44, -0.09)],
        "median_fins": [
            {"side": "top", "t0": 0.5, "t1": 0.66, "edge": [(0, 0.14), (0.35, 0.1), (1, 0.0)], "sweep": 0.9},
            {"side": "top", "t0": 0.12, "t1": 0.17, "edge": [(0, 0.035), (1, 0.0)], "sweep": 0.5},
            {"side": "bottom", "t0": 0.12, "t1": 0.18, "edge": [(0, 0.03), (1, 0.0)], "sweep": 0.5}],
        "paired_fins": [
            {"t": 0.72, "root": 0.09, "angle": 2.3, "spread": 0.35, "length": 0.16, "back": 0.8},
            {"t": 0.38, "root": 0.05, "angle": 2.6, "spread": 0.5, "length": 0.06, "back": 0.8}],
        "eye": (0.9, 1.1, 0.012),
        "mouth_t": 0.86,
        "mouth_y": -0.03,
        "detail": 1.6,
    },
}


# ---------------------------------------------------------------------------------------------------
# Plants, rocks and ornaments
# ---------------------------------------------------------------------------------------------------

def plant(name, comment, seed, blades, height, width, spread, fan=0.25):
    """A clump of ribbon blades rising from y = 0, leaning out by up to fan; v is the height along a blade
    (0 root, 1 tip), so the plant shader sways tips more than roots; u is the blade's phase, so blades sway
    out of step."""
    rng = random.Random(seed)
    mesh = Mesh(name, comment)
    for b in range(blades):
        a = rng.uniform(0, 2 * math.pi)
        root = (math.cos(a) * spread * rng.random(), 0.0, math.sin(a) * spread * rng.random())
        h = height * rng.uniform(0.55, 1.0)
        lean = (math.cos(a) * fan * (0.4 + 0.6 * rng.random()), math.sin(a) * fan * (0.4 + 0.6 * rng.random()))
        twist = rng.uniform(-1.2, 1.2)
        facing = rng.uniform(0, math.pi)
        phase = rng.random()
        rows = []
        steps = 8
        for s in range(steps + 1):
            f = s / steps
            w = width * (0.25 + 0.75 * math.sin(math.pi * min(1.0, 0.15 + f * 0.85)))
            turn = facing + twist * f
            centre = (root[0] + lean[0] * h * f * f, h * f, root[2] + lean[1] * h * f * f)
            side = (math.cos(turn) * w * 0.5, 0.0, math.sin(turn) * w * 0.5)
            rows.append([sub(centre, side), add(centre, side)])
        mesh.flat_panel(rows, lambda r, c, phase=phase: (phase, r / steps))
    return mesh


def rock(name, comment, seed, size, squash):
    """A lumpy stone: a sphere pushed in and out by a few random bumps, flattened at the bottom."""
    rng = random.Random(seed)
    bumps = [(normalize((rng.uniform(-1, 1), rng.uniform(-0.6, 1), rng.uniform(-1, 1))), rng.uniform(0.08, 0.22), rng.uniform(0.5, 1.2))
             for _ in range(9)]
    mesh = Mesh(name, comment)
    rings, segments = 10, 16
    ids = []
    for i in range(rings + 1):
        polar = math.pi * i / rings
        row = []
        for j in range(segments):
            az = 2 * math.pi * j / segments
            d = (math.sin(polar) * math.cos(az), math.cos(polar), math.sin(polar) * math.sin(az))
            r = 1.0
            for axis, amount, width in bumps:
                r += amount * math.exp(-(1 - dot(d, axis)) / (0.2 * width))
            p = (d[0] * r * size[0], d[1] * r * size[1], d[2] * r * size[2])
            if p[1] < -size[1] * squash:
                p = (p[0], -size[1] * squash, p[2])
            row.append(mesh.vertex(p, (d[0] * 0.5 + 0.5, d[2] * 0.5 + 0.5)))
        ids.append(row)
    for i in range(rings):
        for j in range(segments):
            k = (j + 1) % segments
            mesh.quad(ids[i][j], ids[i][k], ids[i + 1][k], ids[i + 1][j])
    return mesh


def spiral_shell(name, comment):
    """An upright spiral shell on its point: a cone whose surface winds in ridges, so that it plainly turns
    when it spins about its axis; v is the height (0 base, 1 tip), u the turn of the spiral (0..1 per whorl)."""
    mesh = Mesh(name, comment)
    rows, segments, whorls = 36, 18, 5.0
    height = 1.0
    ids = []
    for i in range(rows + 1):
        f = i / rows
        row = []
        for j in range(segments):
            a = 2 * math.pi * j / segments
            spiral = (f * whorls + j / segments) % 1.0
            ridge = 0.82 + 0.18 * math.sin(math.pi * spiral) ** 0.5
            r = 0.42 * (1 - f) ** 1.1 * ridge + 0.004
            row.append(mesh.vertex((math.cos(a) * r, f * height, math.sin(a) * r), (spiral, f)))
        ids.append(row)
    for i in range(rows):
        for j in range(segments):
            k = (j + 1) % segments
            mesh.quad(ids[i][j], ids[i + 1][j], ids[i + 1][k], ids[i][k])
    bottom = mesh.vertex((0.0, 0.0, 0.0), (0.0, 0.0))
    for j in range(segments):
        mesh.triangle(ids[0][(j + 1) % segments], bottom, ids[0][j])
    return mesh


def sand_floor(name, comment):
    """The sand: a 1 x 1 sheet (the scene scales it to the tank) of gentle dunes, never below y = 0.02,
    rising a little towards the back (+z) as sand banks up against an aquarium's back glass."""
    mesh = Mesh(name, comment)
    nx, nz = 52, 26
    ids = []
    for i in range(nz + 1):
        z = i / nz - 0.5
        row = []
        for j in range(nx + 1):
            x = j / nx - 0.5
            dunes = (0.05 * math.sin(x * 19 + z * 7) + 0.035 * math.sin(x * 31 - z * 23 + 1.3)
                     + 0.03 * math.sin(z * 41 + x * 5) + 0.12)
            y = 0.02 + max(0.0, dunes) + 0.28 * (z + 0.5) ** 2
            row.append(mesh.vertex((x, y, z), (x + 0.5, z + 0.5)))
        ids.append(row)
    for i in range(nz):
        for j in range(nx):
            mesh.quad(ids[i][j], ids[i + 1][j], ids[i + 1][j + 1], ids[i][j + 1])
    return mesh


def main():
    for name, spec in SPECIES.items():
        Fish(spec).build(name).write(name + ".obj")
    plant("plant_ribbon", "Ribbon grass: long, narrow blades that sway.", 11, 14, 1.0, 0.07, 0.18).write("plant_ribbon.obj")
    plant("plant_sword", "Sword plant: a low rosette of broad leaves fanning out.", 23, 11, 1.0, 0.3, 0.08, 0.9).write("plant_sword.obj")
    rock("rock_round", "A round, lumpy stone.", 5, (1.0, 0.7, 0.9), 0.55).write("rock_round.obj")
    rock("rock_flat", "A flat, wide stone.", 9, (1.0, 0.45, 0.8), 0.5).write("rock_flat.obj")
    rock("rock_tall", "A tall stone.", 13, (0.7, 1.0, 0.65), 0.7).write("rock_tall.obj")
    spiral_shell("spiral_shell", "A spiral shell standing on its wide end.").write("spiral_shell.obj")
    sand_floor("sand_floor", "The sand over the tank's floor.").write("sand_floor.obj")


if __name__ == "__main__":
    main()
