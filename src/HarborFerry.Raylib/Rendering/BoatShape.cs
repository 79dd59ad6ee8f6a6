/*
 * Builds the ferry's geometry by appending quads, boxes and a cylinder to the caller's
 * MeshBuilder. Build runs the hull, wheelhouse, benches and railings in turn, and they share one
 * coordinate space with the bow towards +Z. The hull is interpolated between the cross-sections in
 * Sections, while the other parts use fixed positions that must be kept in step with it by hand.
 */
using System.Numerics;
using Raylib_cs;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// The ferry: a lofted hull (12 m along +Z, 4 m beam, waterline at y 0), an open wheelhouse with helm and
/// wheel forward, passenger benches aft, railings. The hull and roof take the object's colour.
/// </summary>
static class BoatShape
{
    /// <summary>
    /// Top of the deck and the floor that the wheelhouse and benches stand on. Benches rise with
    /// it, but wheelhouse tops are fixed heights, so a higher deck shortens its posts, walls and
    /// console. Keep it below the gunwale, which is 1.0 at its lowest.
    /// </summary>
    public const float DeckHeight = 0.85f;

    // z, half beam at the gunwale, bottom of the chine
    static readonly (float Z, float Half, float Bottom)[] Sections =
    [
        (-6f, 1.75f, -0.35f), (-4f, 1.95f, -0.55f), (0f, 2.0f, -0.65f), (3f, 1.75f, -0.6f), (5f, 1.0f, -0.35f), (6.2f, 0.05f, 0.3f),
    ];

    /// <summary>
    /// Fixed colours get alpha 0; parts that take the boat's colour pass ShapeMeshes.Tint instead.
    /// Channels must be 0 to 255 because of the byte casts.
    /// </summary>
    static Color C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)0);

    public static void Build(MeshBuilder b)
    {
        Hull(b);
        Wheelhouse(b);
        Benches(b);
        Railings(b);
    }

    /// <summary>
    /// Sections must run from stern to bow in rising Z: the first entry is closed off as the
    /// transom, and reversed order would turn the faces inside out.
    /// </summary>
    static void Hull(MeshBuilder b)
    {
        var tint = ShapeMeshes.Tint;
        var bottom = C(150, 40, 35);
        var deck = C(176, 140, 100);
        var trim = C(240, 240, 235);
        // Each neighbouring pair of sections makes one segment, so six sections give five.
        for (int i = 0; i + 1 < Sections.Length; i++)
        {
            var (z0, h0, b0) = Sections[i];
            var (z1, h1, b1) = Sections[i + 1];
            float top0 = 1.0f + Sheer(z0), top1 = 1.0f + Sheer(z1);
            for (int side = -1; side <= 1; side += 2)
            {
                // Corners go down from gunwale to keel, narrowing by fixed factors. At z 0 the
                // half beam 2.0 gives 1.94 just above the waterline and 1.6 at the chine (y
                // -0.65), with the keel at y -0.8.
                var gun0 = new Vector3(side * h0, top0, z0); var gun1 = new Vector3(side * h1, top1, z1);
                var wl0 = new Vector3(side * h0 * 0.97f, 0.05f, z0); var wl1 = new Vector3(side * h1 * 0.97f, 0.05f, z1);
                var ch0 = new Vector3(side * h0 * 0.8f, b0, z0); var ch1 = new Vector3(side * h1 * 0.8f, b1, z1);
                var keel0 = new Vector3(0, b0 - 0.15f, z0); var keel1 = new Vector3(0, b1 - 0.15f, z1);
                var band0 = gun0 - new Vector3(0, 0.12f, 0); var band1 = gun1 - new Vector3(0, 0.12f, 0);
                // Mirroring x would flip the winding, so the other side swaps the two ends to keep
                // its faces pointing outwards.
                if (side < 0)
                {
                    b.Quad(wl0, wl1, band1, band0, tint);
                    b.Quad(band0, band1, gun1, gun0, trim);
                    b.Quad(ch0, ch1, wl1, wl0, bottom);
                    b.Quad(keel0, keel1, ch1, ch0, bottom);
                }
                else
                {
                    b.Quad(wl1, wl0, band0, band1, tint);
                    b.Quad(band1, band0, gun0, gun1, trim);
                    b.Quad(ch1, ch0, wl0, wl1, bottom);
                    b.Quad(keel1, keel0, ch0, ch1, bottom);
                }
            }
            // deck planks
            var d00 = new Vector3(-h0 * 0.95f, DeckHeight, z0); var d01 = new Vector3(h0 * 0.95f, DeckHeight, z0);
            var d10 = new Vector3(-h1 * 0.95f, DeckHeight, z1); var d11 = new Vector3(h1 * 0.95f, DeckHeight, z1);
            b.Quad(d00, d10, d11, d01, deck);
        }
        // transom
        var (zs, hs, bs) = Sections[0];
        float ts = 1.0f + Sheer(zs);
        // Sheer is 0 at the stern, so this flat end runs from y 1.0 down to the chine at -0.35.
        b.Quad(new Vector3(-hs, ts, zs), new Vector3(hs, ts, zs), new Vector3(hs * 0.8f, bs, zs), new Vector3(-hs * 0.8f, bs, zs), tint);
        // inner bulwark so the hull has thickness from inside
        for (int i = 0; i + 1 < Sections.Length - 1; i++)
        {
            // These faces wind towards the centreline. The loop stops one segment early, at z 5,
            // leaving out the bow tip where the half beam shrinks to 0.05.
            var (z0, h0, _) = Sections[i];
            var (z1, h1, _) = Sections[i + 1];
            float top0 = 1.0f + Sheer(z0) - 0.02f, top1 = 1.0f + Sheer(z1) - 0.02f;
            var inner = C(225, 225, 218);
            b.Quad(new Vector3(h1 * 0.93f, DeckHeight, z1), new Vector3(h1 * 0.93f, top1, z1), new Vector3(h0 * 0.93f, top0, z0), new Vector3(h0 * 0.93f, DeckHeight, z0), inner);
            b.Quad(new Vector3(-h0 * 0.93f, DeckHeight, z0), new Vector3(-h0 * 0.93f, top0, z0), new Vector3(-h1 * 0.93f, top1, z1), new Vector3(-h1 * 0.93f, DeckHeight, z1), inner);
        }
    }

    /// <summary>
    /// Rise of the gunwale towards the bow: none up to z 2, then 0.08 per metre, so z 5 gives 0.24
    /// and a top edge at 1.24.
    /// </summary>
    static float Sheer(float z) => z > 2f ? (z - 2f) * 0.08f : 0f;

    /// <summary>
    /// Posts end at 2.75, exactly where the roof begins, so change both heights together.
    /// </summary>
    static void Wheelhouse(MeshBuilder b)
    {
        var white = C(244, 244, 240);
        var glass = C(40, 70, 95);
        var dark = C(45, 45, 50);
        // posts
        foreach (var (x, z) in new[] { (-1.45f, 0.2f), (1.45f, 0.2f), (-1.35f, 3.2f), (1.35f, 3.2f) })
            b.Box(new Vector3(x - 0.07f, DeckHeight, z - 0.07f), new Vector3(x + 0.07f, 2.75f, z + 0.07f), white);
        // roof (takes the boat colour)
        b.Box(new Vector3(-1.6f, 2.75f, 0f), new Vector3(1.6f, 2.92f, 3.45f), ShapeMeshes.Tint, ShapeMeshes.Tint, false, 0b111111);
        // front wall with windscreen
        b.Box(new Vector3(-1.35f, DeckHeight, 3.15f), new Vector3(1.35f, 1.6f, 3.3f), white);
        // a low wind deflector: the helm looks out over it (the glass is drawn solid)
        b.Box(new Vector3(-1.3f, 1.6f, 3.2f), new Vector3(1.3f, 1.9f, 3.26f), glass);
        // side half-walls
        foreach (float x in new[] { -1.45f, 1.45f })
            b.Box(new Vector3(x - 0.06f, DeckHeight, 0.25f), new Vector3(x + 0.06f, 1.55f, 3.15f), white);
        // helm console and wheel
        b.Box(new Vector3(-0.45f, DeckHeight, 2.4f), new Vector3(0.45f, 1.55f, 2.9f), dark);
        b.Cylinder(new Vector3(0, 1.55f, 2.45f), 0.05f, 0.05f, 0.25f, 6, dark);
        var rim = C(120, 80, 45);
        for (int i = 0; i < 12; i++)
        {
            // Twelve 30-degree steps approximate the rim; the last one ends at a full turn and
            // closes it. With radius 0.3 around y 1.85, its lowest point meets the console top at
            // 1.55.
            float a0 = MathF.Tau * i / 12, a1 = MathF.Tau * (i + 1) / 12;
            var c = new Vector3(0, 1.85f, 2.35f);
            var p0 = c + new Vector3(MathF.Cos(a0) * 0.3f, MathF.Sin(a0) * 0.3f, 0);
            var p1 = c + new Vector3(MathF.Cos(a1) * 0.3f, MathF.Sin(a1) * 0.3f, 0);
            var t = new Vector3(0, 0, 0.04f);
            b.Quad(p0 - t, p1 - t, p1 + t, p0 + t, rim);
            // Same strip with the opposite winding, because the rim has no thickness and must show
            // from inside and outside.
            b.Quad(p1 - t, p0 - t, p0 + t, p1 + t, rim);
        }
    }

    /// <summary>
    /// Two rows of two benches. Seats span 0.2 to 1.7 on each side of the centreline, which leaves
    /// a 0.4 m aisle.
    /// </summary>
    static void Benches(MeshBuilder b)
    {
        var seat = C(40, 90, 160);
        var leg = C(70, 70, 75);
        foreach (float z in new[] { -1.2f, -3.4f })
            foreach (float x in new[] { -0.95f, 0.95f })
            {
                b.Box(new Vector3(x - 0.75f, DeckHeight + 0.42f, z - 0.28f), new Vector3(x + 0.75f, DeckHeight + 0.52f, z + 0.28f), seat);
                // The backrest stands on the aft edge, so passengers face the bow.
                b.Box(new Vector3(x - 0.75f, DeckHeight + 0.52f, z - 0.32f), new Vector3(x + 0.75f, DeckHeight + 1.0f, z - 0.24f), seat);
                b.Box(new Vector3(x - 0.6f, DeckHeight, z - 0.1f), new Vector3(x + 0.6f, DeckHeight + 0.42f, z + 0.1f), leg);
            }
    }

    /// <summary>
    /// Side rails run from the stern to the wheelhouse. Posts start on the 1.0 gunwale, which is
    /// level here, and stand every 1.2 m from z -5.8 to -1.0, since the next step, 0.2, passes the
    /// loop limit.
    /// </summary>
    static void Railings(MeshBuilder b)
    {
        var rail = C(230, 232, 235);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 1.82f;
            b.Box(new Vector3(x - 0.03f, 1.75f, -5.8f), new Vector3(x + 0.03f, 1.8f, 0.1f), rail);
            b.Box(new Vector3(x - 0.03f, 1.35f, -5.8f), new Vector3(x + 0.03f, 1.38f, 0.1f), rail);
            for (float z = -5.8f; z <= 0.11f; z += 1.2f)
                b.Box(new Vector3(x - 0.035f, 1.0f, z - 0.035f), new Vector3(x + 0.035f, 1.8f, z + 0.035f), rail);
        }
        // Crossbar over the stern, at the same height as the upper side rails.
        b.Box(new Vector3(-1.7f, 1.75f, -5.86f), new Vector3(1.7f, 1.8f, -5.8f), rail);
    }
}
