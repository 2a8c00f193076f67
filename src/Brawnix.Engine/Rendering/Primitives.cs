/*
 * Appends primitive shapes to a caller's list as plain triangles, three consecutive positions
 * each, without indices or normals. Boxes, planes, tori and prism sides go through Quad, while
 * spheres, capsules and cylinders are profiles revolved by Lathe. Both end in AddTriangle, which
 * drops triangles with almost no area, so the number of vertices added can be lower than the grid
 * suggests. The list is not cleared, so shapes can be accumulated in it.
 */
using System.Numerics;

namespace Brawnix.Engine.Rendering;

/// <summary>Triangle generators for the primitive shapes, in the part's own space (counter-clockwise, outward).</summary>
public static class Primitives
{
    public static void Box(List<Vector3> tris, Vector3 size)
    {
        var h = size / 2f;
        // Scales corner signs to half extents: size (2, 4, 6) turns P(-1, -1, 1) into (-1, -2, 3).
        // Each face lists its corners counter-clockwise as seen from outside.
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Quad(tris, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        Quad(tris, P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1));
        Quad(tris, P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));
        Quad(tris, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
        Quad(tris, P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1));
        Quad(tris, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
    }

    /// <summary>A box whose edges are rounded with <paramref name="radius"/>; each face is a grid pushed onto the rounded shell.</summary>
    public static void RoundedBox(List<Vector3> tris, Vector3 size, float radius, int segments)
    {
        var h = size / 2f;
        // Capping at the smallest half extent keeps the core box from going negative: size (2, 4,
        // 6) with radius 5 gives r = 1 and core (0, 1, 2).
        var r = Math.Clamp(radius, 0.0001f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var core = h - new Vector3(r);
        var n = Math.Max(1, segments / 2);

        // Stations along one axis: the rounded part subdivided, the flat middle as one span.
        float[] Stations(float half, float c)
        {
            var list = new List<float>();
            for (var i = 0; i <= n; i++)
            {
                var a = MathF.PI / 2f * i / n;
                list.Add(-c - (r * MathF.Cos(a)));
            }

            for (var i = n; i >= 0; i--)
            {
                var a = MathF.PI / 2f * i / n;
                list.Add(c + (r * MathF.Cos(a)));
            }

            return list.Distinct().ToArray();
        }

        var sx = Stations(h.X, core.X);
        var sy = Stations(h.Y, core.Y);
        var sz = Stations(h.Z, core.Z);

        Vector3 Shell(Vector3 q)
        {
            // The nearest point of the core box is pushed out by r, so flat areas stay put and
            // edges and corners become round. With core (1, 1, 1) and r = 1, the corner (2, 2, 2)
            // moves to about (1.58, 1.58, 1.58). The length test keeps Normalize away from a zero
            // vector, which would give NaN.
            var c = Vector3.Clamp(q, -core, core);
            var d = q - c;
            return d.LengthSquared() < 1e-12f ? q : c + (Vector3.Normalize(d) * r);
        }

        void Face(Func<float, float, Vector3> at, float[] us, float[] vs)
        {
            for (var i = 0; i + 1 < us.Length; i++)
            {
                for (var j = 0; j + 1 < vs.Length; j++)
                {
                    Quad(tris, Shell(at(us[i], vs[j])), Shell(at(us[i + 1], vs[j])), Shell(at(us[i + 1], vs[j + 1])), Shell(at(us[i], vs[j + 1])));
                }
            }
        }

        // Each lambda places the grid on one side of the sharp box, with signs chosen so that u
        // cross v points outward. Because the stations are symmetric, a negated coordinate still
        // lands on a station and neighbouring faces line up along their shared edge.
        Face((u, v) => new Vector3(u, v, h.Z), sx, sy);
        Face((u, v) => new Vector3(-u, v, -h.Z), sx, sy);
        Face((u, v) => new Vector3(h.X, v, -u), sz, sy);
        Face((u, v) => new Vector3(-h.X, v, u), sz, sy);
        Face((u, v) => new Vector3(u, h.Y, -v), sx, sz);
        Face((u, v) => new Vector3(u, -h.Y, v), sx, sz);
    }

    public static void Sphere(List<Vector3> tris, Vector3 diameters, int segments, int rings)
    {
        var profile = new List<Vector2>();
        // A single ring would leave only the two poles in the profile, and all its triangles would
        // collapse.
        rings = Math.Max(2, rings);
        for (var i = 0; i <= rings; i++)
        {
            var a = -MathF.PI / 2f + (MathF.PI * i / rings);
            profile.Add(new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f));
        }

        // Only vertices from here on belong to this sphere, so scaling must not touch earlier
        // ones. The lathe runs at diameter 1 and unequal diameters then stretch it into an
        // ellipsoid.
        var start = tris.Count;
        Lathe(tris, profile, segments);
        for (var i = start; i < tris.Count; i++)
        {
            tris[i] *= diameters;
        }
    }

    /// <summary>A capsule standing on Y, total height <paramref name="height"/>, centred.</summary>
    public static void Capsule(List<Vector3> tris, float radius, float height, int segments, int rings)
    {
        // Half the length of the straight wall. Radius 0.5 and height 2 give 0.5; a height below
        // twice the radius gives 0, and the result is a sphere taller than the height asked for.
        var half = MathF.Max(0, (height / 2f) - radius);
        var profile = new List<Vector2>();
        var cap = Math.Max(2, rings / 2);
        for (var i = 0; i <= cap; i++)
        {
            var a = -MathF.PI / 2f + (MathF.PI / 2f * i / cap);
            profile.Add(new Vector2(MathF.Cos(a) * radius, (MathF.Sin(a) * radius) - half));
        }

        // Starts at full radius again, so the step from the last point of the lower cap to this
        // first one forms the straight wall.
        for (var i = 0; i <= cap; i++)
        {
            var a = MathF.PI / 2f * i / cap;
            profile.Add(new Vector2(MathF.Cos(a) * radius, (MathF.Sin(a) * radius) + half));
        }

        Lathe(tris, profile, segments);
    }

    /// <summary>A cylinder (or cone, or frustum) standing on Y, centred, with both caps.</summary>
    public static void Cylinder(List<Vector3> tris, float radiusBottom, float radiusTop, float height, int segments)
    {
        var y0 = -height / 2f;
        var y1 = height / 2f;
        // Starting and ending on the axis closes both caps. With a top radius of 0 the top cap
        // collapses and is dropped, leaving a cone.
        Lathe(tris, [new Vector2(0, y0), new Vector2(radiusBottom, y0), new Vector2(radiusTop, y1), new Vector2(0, y1)], segments);
    }

    /// <summary>
    /// One-sided, facing +Y; size.Y is ignored.
    /// </summary>
    public static void Plane(List<Vector3> tris, Vector3 size)
    {
        var x = size.X / 2f;
        var z = size.Z / 2f;
        Quad(tris, new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z), new Vector3(-x, 0, -z));
    }

    /// <summary>A ring lying in the XZ plane.</summary>
    public static void Torus(List<Vector3> tris, float radius, float tube, int segments, int tubeSegments)
    {
        segments = Math.Max(3, segments);
        tubeSegments = Math.Max(3, tubeSegments);
        Vector3 At(int i, int j)
        {
            var u = MathF.Tau * i / segments;
            var v = MathF.Tau * j / tubeSegments;
            // Distance from the Y axis: radius 2 and tube 0.5 run from 2.5 on the outside to 1.5
            // on the inside.
            var rr = radius + (tube * MathF.Cos(v));
            return new Vector3(rr * MathF.Cos(u), tube * MathF.Sin(v), rr * MathF.Sin(u));
        }

        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < tubeSegments; j++)
            {
                // Stepping round the tube before stepping along the ring makes the winding face
                // outward.
                Quad(tris, At(i, j), At(i, j + 1), At(i + 1, j + 1), At(i + 1, j));
            }
        }
    }

    /// <summary>Revolves a (radius, height) profile from bottom to top about Y.</summary>
    public static void Lathe(List<Vector3> tris, IReadOnlyList<Vector2> profile, int segments)
    {
        segments = Math.Max(3, segments);
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            var (c0, s0, c1, s1) = (MathF.Cos(a0), MathF.Sin(a0), MathF.Cos(a1), MathF.Sin(a1));
            for (var i = 0; i + 1 < profile.Count; i++)
            {
                var p = profile[i];
                var q = profile[i + 1];
                var a = new Vector3(p.X * c0, p.Y, p.X * s0);
                var b = new Vector3(p.X * c1, p.Y, p.X * s1);
                var c = new Vector3(q.X * c1, q.Y, q.X * s1);
                var d = new Vector3(q.X * c0, q.Y, q.X * s0);

                // Outward winding for a profile that climbs: a, d, c / a, c, b (skip degenerate ones at the axis).
                AddTriangle(tris, a, d, c);
                // Where the lower point lies on the axis, a equals b and only the first triangle
                // survives; where the upper one does, c equals d and only this one does. A
                // cylinder with 8 segments thus gives 8 + 16 + 8 = 32 triangles.
                AddTriangle(tris, a, c, b);
            }
        }
    }

    /// <summary>Extrudes a counter-clockwise outline in XY along Z (depth centred), capped both ends.</summary>
    public static void Prism(List<Vector3> tris, IReadOnlyList<Vector2> outline, float depth)
    {
        var z = depth / 2f;
        var n = outline.Count;
        if (n < 3)
        {
            return;
        }

        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            Quad(tris, new Vector3(p.X, p.Y, z), new Vector3(p.X, p.Y, -z), new Vector3(q.X, q.Y, -z), new Vector3(q.X, q.Y, z));
        }

        // Fan caps: fine for the convex outlines content uses (roofs, arrows, stars from the centre).
        var centre = Vector2.Zero;
        // The fan centre is the average of the corners, and the caps are only right if it sees
        // every edge from the inside.
        foreach (var p in outline)
        {
            centre += p / n;
        }

        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            AddTriangle(tris, new Vector3(centre, z), new Vector3(p, z), new Vector3(q, z));
            // The back cap swaps p and q so that it faces -Z.
            AddTriangle(tris, new Vector3(centre, -z), new Vector3(q, -z), new Vector3(p, -z));
        }
    }

    /// <summary>
    /// Corners go round the outline and the split runs from a to c. If two neighbouring corners
    /// coincide, one triangle remains.
    /// </summary>
    private static void Quad(List<Vector3> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(tris, a, b, c);
        AddTriangle(tris, a, c, d);
    }

    private static void AddTriangle(List<Vector3> tris, Vector3 a, Vector3 b, Vector3 c)
    {
        // The cross product's length is twice the area, so triangles under about 5e-8 square units
        // are dropped. The limit is absolute: right-angled legs of 0.0003 are dropped, legs of
        // 0.001 are kept.
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f)
        {
            return;
        }

        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }
}
