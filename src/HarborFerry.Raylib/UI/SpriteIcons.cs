/*
 * Draws an icon from raylib shapes when UiPainter.DrawRect has a sprite name for which SpriteCache
 * gave no texture. TryDraw picks the shape from the name and paints it at once in the given
 * colour, keeping no state between calls. True tells the caller the icon is done; false makes it
 * paint a labelled placeholder instead.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.UI;

/// <summary>Simple drawn icons for common sprite names that have no image file.</summary>
static class SpriteIcons
{
    // raylib culls clockwise 2D triangles; draw both windings so the order of corners does not matter.
    static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        DrawTriangle(a, b, c, col);
        DrawTriangle(a, c, b, col);
    }

    static bool Has(string name, string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The tests run from top to bottom and the first match wins, so their order matters:
    /// "play_circle" gives the triangle, not the disc. The two steer names must match exactly,
    /// while the later words match anywhere in the name, in any case.
    /// </summary>
    public static bool TryDraw(string name, Rectangle r, Color c)
    {
        // Sizes scale with the shorter side, so a 200×40 rectangle gives a 40-pixel icon in its
        // middle, not a stretched one.
        float s = MathF.Min(r.Width, r.Height);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        if (name == "steer_buttons")
        {
            // Two steering buttons, left and right.
            Tri(centre + new Vector2(-s * 0.44f, 0), centre + new Vector2(-s * 0.08f, -s * 0.3f), centre + new Vector2(-s * 0.08f, s * 0.3f), c);
            Tri(centre + new Vector2(s * 0.44f, 0), centre + new Vector2(s * 0.08f, -s * 0.3f), centre + new Vector2(s * 0.08f, s * 0.3f), c);
            return true;
        }
        if (name == "steer_tilt")
        {
            // A stick leaning to one side inside its ring, with the sway marked either side.
            DrawRing(centre, s * 0.3f, s * 0.36f, 0, 360, 36, c);
            DrawLineEx(centre + new Vector2(0, s * 0.12f), centre + new Vector2(s * 0.13f, -s * 0.1f), s * 0.08f, c);
            DrawCircleV(centre + new Vector2(s * 0.14f, -s * 0.12f), s * 0.12f, c);
            DrawRing(centre, s * 0.42f, s * 0.48f, 200, 250, 12, c);
            // Angles are in degrees and y points down, so -70 to -20 is the upper right, mirroring
            // 200 to 250 on the left.
            DrawRing(centre, s * 0.42f, s * 0.48f, -70, -20, 12, c);
            return true;
        }
        if (Has(name, "pause"))
        {
            DrawRectangleRec(new Rectangle(centre.X - s * 0.28f, centre.Y - s * 0.32f, s * 0.18f, s * 0.64f), c);
            DrawRectangleRec(new Rectangle(centre.X + s * 0.1f, centre.Y - s * 0.32f, s * 0.18f, s * 0.64f), c);
            return true;
        }
        if (Has(name, "play") || Has(name, "next") || Has(name, "arrow"))
        {
            Tri(centre + new Vector2(-s * 0.25f, -s * 0.32f), centre + new Vector2(-s * 0.25f, s * 0.32f), centre + new Vector2(s * 0.32f, 0), c);
            return true;
        }
        if (Has(name, "circle") || Has(name, "dot") || Has(name, "knob"))
        {
            DrawCircleV(centre, s * 0.5f, c);
            return true;
        }
        if (Has(name, "wheel"))
        {
            DrawRing(centre, s * 0.36f, s * 0.48f, 0, 360, 36, c);
            for (int i = 0; i < 3; i++)
            {
                // Starts at a quarter turn, which points down on screen, then steps by 120
                // degrees.
                float a = i * MathF.Tau / 3 + MathF.PI / 2;
                DrawLineEx(centre, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.4f, s * 0.07f, c);
            }
            DrawCircleV(centre, s * 0.1f, c);
            return true;
        }
        if (Has(name, "home"))
        {
            Tri(centre + new Vector2(0, -s * 0.38f), centre + new Vector2(-s * 0.4f, -s * 0.02f), centre + new Vector2(s * 0.4f, -s * 0.02f), c);
            DrawRectangleRec(new Rectangle(centre.X - s * 0.28f, centre.Y - s * 0.04f, s * 0.56f, s * 0.38f), c);
            return true;
        }
        if (Has(name, "lock"))
        {
            // 180 to 360 degrees is the upper half of the ring, and the body drawn next covers its
            // ends.
            DrawRing(centre + new Vector2(0, -s * 0.1f), s * 0.14f, s * 0.22f, 180, 360, 16, c);
            DrawRectangleRounded(new Rectangle(centre.X - s * 0.3f, centre.Y - s * 0.08f, s * 0.6f, s * 0.42f), 0.2f, 4, c);
            return true;
        }
        if (Has(name, "star"))
        {
            for (int i = 0; i < 5; i++)
            {
                float a = -MathF.PI / 2 + i * MathF.Tau / 5;
                var tip = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.48f;
                // 0.63 radians is about 36 degrees, half the 72 between tips, so neighbouring
                // points meet at the same inner corner.
                var l = centre + new Vector2(MathF.Cos(a - 0.63f), MathF.Sin(a - 0.63f)) * s * 0.2f;
                var rr = centre + new Vector2(MathF.Cos(a + 0.63f), MathF.Sin(a + 0.63f)) * s * 0.2f;
                Tri(tip, l, rr, c);
                // Fills the wedge between the centre and the point's base; without it the star
                // would have a hollow middle.
                Tri(centre, rr, l, c);
            }
            return true;
        }
        return false;
    }
}
