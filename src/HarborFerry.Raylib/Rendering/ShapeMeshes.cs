using System.Numerics;
using Raylib_cs;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// The procedural models, in metres at Size (1,1,1), built once per window. Pivots: boats and buoys at
/// the waterline, props and characters at their feet, box/sphere/cylinder at their centre.
/// </summary>
static class ShapeMeshes
{
    // Alpha 255: takes the object's colour; alpha 0: keeps its own.
    public static readonly Color Tint = new(255, 255, 255, 255);
    static Color C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)0);

    public static void Build(string shape, MeshBuilder b)
    {
        switch (shape)
        {
            case "sphere": b.Sphere(Vector3.Zero, new Vector3(0.5f), 8, 12, Tint); break;
            case "cylinder": b.Cylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 14, Tint); break;
            case "boat": BoatShape.Build(b); break;
            case "arrow": Arrow(b); break;
            case "buoy": Buoy(b); break;
            case "bollard": Bollard(b); break;
            case "tree": Tree(b, 1f); break;
            case "seat": Seat(b); break;
            case "gangway": Gangway(b); break;
            case "ring": Ring(b, 2.6f, 0.22f, 24); break;
            case "berth": Berth(b); break;
            case "marker": Marker(b); break;
            case "lamp": Lamp(b); break;
            default: b.Box(new Vector3(-0.5f), new Vector3(0.5f), Tint); break;
        }
    }

    static void Arrow(MeshBuilder b)
    {
        // a flat, thick chevron pointing along +Z
        var body = Tint;
        b.Box(new Vector3(-0.3f, -0.15f, -1f), new Vector3(0.3f, 0.15f, 0.2f), body);
        var tip = new Vector3(0, 0, 1.1f);
        Vector3 l = new(-0.75f, 0, 0.2f), r = new(0.75f, 0, 0.2f);
        var up = new Vector3(0, 0.15f, 0);
        b.Triangle(l + up, tip + up, r + up, body);
        b.Triangle(r - up, tip - up, l - up, body);
        b.Quad(l - up, l + up, tip + up, tip - up, body);
        b.Quad(tip - up, tip + up, r + up, r - up, body);
        b.Quad(r - up, r + up, l + up, l - up, body);
    }

    static void Buoy(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, -0.4f, 0), 0.55f, 0.6f, 0.7f, 12, Tint);
        b.Cylinder(new Vector3(0, 0.3f, 0), 0.5f, 0.08f, 0.9f, 10, C(235, 235, 230));
        b.Sphere(new Vector3(0, 1.3f, 0), new Vector3(0.14f), 4, 8, C(250, 220, 90));
    }

    static void Bollard(MeshBuilder b)
    {
        b.Cylinder(Vector3.Zero, 0.2f, 0.17f, 0.55f, 10, Tint);
        b.Cylinder(new Vector3(0, 0.55f, 0), 0.26f, 0.26f, 0.1f, 10, Tint);
    }

    public static void Tree(MeshBuilder b, float scale, Color? leaves = null)
    {
        // Caps that sit inside the crown or on the ground are left out: trees are most of a park's vertices.
        b.Cylinder(Vector3.Zero, 0.18f * scale, 0.12f * scale, 2.2f * scale, 5, C(110, 78, 50), caps: false);
        var green = leaves ?? Tint;
        b.Cylinder(new Vector3(0, 1.6f * scale, 0), 1.5f * scale, 0.7f * scale, 1.8f * scale, 7, green, caps: false, bottomCap: true);
        b.Cylinder(new Vector3(0, 3.4f * scale, 0), 0.7f * scale, 0f, 1.9f * scale, 7, green, caps: false);
    }

    static void Seat(MeshBuilder b)
    {
        b.Box(new Vector3(-0.3f, 0.42f, -0.28f), new Vector3(0.3f, 0.52f, 0.28f), Tint);
        b.Box(new Vector3(-0.3f, 0.52f, -0.3f), new Vector3(0.3f, 1.05f, -0.22f), Tint);
        b.Box(new Vector3(-0.05f, 0f, -0.05f), new Vector3(0.05f, 0.42f, 0.05f), C(70, 70, 75));
    }

    static void Gangway(MeshBuilder b)
    {
        b.Box(new Vector3(-0.6f, -0.05f, -1.5f), new Vector3(0.6f, 0.05f, 1.5f), Tint);
        var rail = C(230, 230, 225);
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            b.Box(new Vector3(x - 0.03f, 0.9f, -1.5f), new Vector3(x + 0.03f, 0.95f, 1.5f), rail);
            for (float z = -1.5f; z <= 1.51f; z += 0.75f) b.Box(new Vector3(x - 0.03f, 0, z - 0.03f), new Vector3(x + 0.03f, 0.95f, z + 0.03f), rail);
        }
    }

    /// <summary>A flat torus lying on the water (goal ring).</summary>
    public static void Ring(MeshBuilder b, float radius, float tube, int sides)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            for (int j = 0; j < 6; j++)
            {
                float t0 = MathF.Tau * j / 6, t1 = MathF.Tau * (j + 1) / 6;
                Vector3 P(float a, float t) => new((radius + tube * MathF.Cos(t)) * MathF.Cos(a), tube * MathF.Sin(t), (radius + tube * MathF.Cos(t)) * MathF.Sin(a));
                b.Quad(P(a0, t0), P(a0, t1), P(a1, t1), P(a1, t0), Tint);
            }
        }
    }

    // A parking berth's outline: a frame whose outer edge is the unit square, drawn at the size of its zone.
    // The bars' shares of the unit suit a zone about 7 m by 16 m (bars about 0.3 m wide either way).
    static void Berth(MeshBuilder b)
    {
        const float x = 0.045f, z = 0.02f, h = 0.5f;
        b.Box(new Vector3(-0.5f, -h, -0.5f), new Vector3(0.5f, h, -0.5f + z), Tint);
        b.Box(new Vector3(-0.5f, -h, 0.5f - z), new Vector3(0.5f, h, 0.5f), Tint);
        b.Box(new Vector3(-0.5f, -h, -0.5f + z), new Vector3(-0.5f + x, h, 0.5f - z), Tint);
        b.Box(new Vector3(0.5f - x, -h, -0.5f + z), new Vector3(0.5f, h, 0.5f - z), Tint);
        // corner posts, a little proud of the frame
        foreach (var (cx, cz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var c = new Vector3(cx * (0.5f - x * 0.5f), 0, cz * (0.5f - z * 0.5f));
            b.Box(c + new Vector3(-x * 0.6f, -h, -z * 0.6f), c + new Vector3(x * 0.6f, h * 3f, z * 0.6f), C(245, 245, 240));
        }
    }

    static void Marker(MeshBuilder b)
    {
        // a beacon: a pole with a floating diamond, visible from afar
        b.Cylinder(Vector3.Zero, 0.08f, 0.08f, 3f, 6, C(240, 240, 240));
        b.Cylinder(new Vector3(0, 3f, 0), 0f, 0.7f, 0.9f, 4, Tint, caps: false);
        b.Cylinder(new Vector3(0, 3.9f, 0), 0.7f, 0f, 0.9f, 4, Tint, caps: false);
        Ring(b, 1.6f, 0.12f, 18);
    }

    static void Lamp(MeshBuilder b)
    {
        var pole = C(60, 64, 70);
        b.Cylinder(Vector3.Zero, 0.1f, 0.07f, 4f, 6, pole);
        b.Box(new Vector3(-0.05f, 3.9f, -0.05f), new Vector3(0.05f, 4f, 0.7f), pole);
        b.Cylinder(new Vector3(0, 3.6f, 0.7f), 0.18f, 0.28f, 0.3f, 8, C(255, 240, 190));
    }
}
