/*
 * Turns a sprite name into a few Raylib shape calls. Draw is the one public way in: it works out a
 * centre, a radius and a direction from the widget's box and turn, and a switch on the name passes
 * them to small helpers. Curved shapes end in Disc, Ring or RoundedBox, which ask Segments how
 * finely to cut the curve, and filled triangles go through Triangle, which puts the corners in the
 * order Raylib fills. Nothing is kept between calls. Later shapes cover earlier ones, so outlines
 * and backgrounds must come first, and calls belong inside Raylib's drawing phase.
 */
using System.Numerics;
using Raylib_cs;

namespace TopCover.Desktop.Ui;

/// <summary>
/// The HUD's sprites drawn as simple coloured shapes from their names: panels and cards as rounded boxes, bars
/// filled from the left, gauges as rings filled clockwise, crosshairs, arrows and small icons as lines and
/// triangles. A name it does not know draws as a plain box, so a new widget is never invisible.
/// </summary>
public static class SpriteShapes
{
    /// <param name="sprite">The sprite's name, or null for a plain box.</param>
    /// <param name="box">The widget on the window, top-left origin.</param>
    /// <param name="angle">The widget's turn in degrees, counter-clockwise as the game measures it (y up).</param>
    /// <param name="color">The tint, with the groups' fade applied.</param>
    /// <param name="fill">The fill amount: the share of a bar or ring that shows.</param>
    public static void Draw(string? sprite, Rectangle box, float angle, Color color, float fill)
    {
        // Past this point both sides are above zero, so the radius is too, and the helpers may
        // scale by it or divide by a side.
        if (color.A == 0 || box.Width <= 0f || box.Height <= 0f)
            return;
        var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        // Half the shorter side keeps round icons round in a long box: 80 by 40 gives a radius of
        // 20.
        var radius = MathF.Min(box.Width, box.Height) * 0.5f;
        // Only the arrow cases use the turn; every other sprite is drawn upright whatever the
        // angle. At 90 degrees the direction below becomes (0, -1), which is up on the window.
        var radians = angle * MathF.PI / 180f;
        // The window's y runs down, so a counter-clockwise turn in the game is clockwise here.
        var along = new Vector2(MathF.Cos(radians), -MathF.Sin(radians));
        // Bars, the gauge and the rounded boxes multiply a length by this, so a value such as 1.5
        // would run past the widget.
        fill = Math.Clamp(fill, 0f, 1f);
        // Names must match exactly, case included; null and unknown names both reach the default.
        switch (sprite)
        {
            case "button_round":
                Disc(centre, radius, color);
                Ring(centre, radius * 0.9f, radius, 0f, 360f, 48, Darker(color, 0.6f));
                break;
            case "gauge_ring":
                // Raylib's angles grow clockwise on the window because y runs down, and -90 is the
                // top. A fill of 0.25 therefore sweeps from -90 to 0, from the top to the right.
                if (fill > 0f)
                    Ring(centre, radius * 0.84f, radius, -90f, -90f + 360f * fill, 64, color);
                break;
            case "selection_ring":
            case "hint_ring":
                // The band is 8% of the radius but at least 2 pixels, so it stays visible on small
                // widgets: a radius of 20 would give only 1.6.
                Ring(centre, radius - MathF.Max(2f, radius * 0.08f), radius, 0f, 360f, 64, color);
                break;
            case "progress_fill":
            case "health_bar":
                Bar(box, color, fill);
                break;
            case "crosshair_machine_gun":
                Crosshair(centre, radius, color);
                break;
            case "hit_marker":
                HitTicks(centre, radius, color, heavy: false);
                break;
            case "kill_marker":
                HitTicks(centre, radius, color, heavy: true);
                break;
            case "crosshair_missile":
                // Each dark shape goes down before its coloured twin; the other way round the
                // outline would hide the colour.
                Brackets(centre, radius, Outline(color), 3f);
                Brackets(centre, radius, color, 0f);
                Disc(centre, MathF.Max(2f, radius * 0.05f) + 1.5f, Outline(color));
                Disc(centre, MathF.Max(2f, radius * 0.05f), color);
                break;
            case "target_marker":
                Brackets(centre, radius, color, 0f);
                break;
            case "hint_arrow_right":
                // The direction is already a unit vector, which Arrow relies on for its size. With
                // no turn it points right, and the left arrow simply negates it.
                Arrow(centre, radius, along, color);
                break;
            case "hint_arrow_left":
                Arrow(centre, radius, -along, color);
                break;
            case "hint_arrow_up_left":
                Arrow(centre, radius, Vector2.Normalize(new Vector2(-along.X - along.Y, along.X - along.Y)), color);
                break;
            case "enemy_alert_arrow":
                Arrow(centre, radius, along, color);
                break;
            case "enemy_alert":
                Disc(centre, radius, color);
                // The bar ends 0.15 of the radius below the centre and the dot starts at 0.33,
                // which leaves the gap of an exclamation mark.
                Raylib.DrawRectangleRec(new Rectangle(centre.X - radius * 0.1f, centre.Y - radius * 0.6f, radius * 0.2f, radius * 0.75f), Color.White);
                Disc(centre + new Vector2(0f, radius * 0.45f), radius * 0.12f, Color.White);
                break;
            case "hint_hand_hold":
            case "hint_hand_swipe":
                Hand(centre, radius, color);
                break;
            case "icon_soldier":
            case "icon_enemy":
                // Dark icons skip the rim; on a light one the figure is drawn twice, first grown
                // and dark, then in its own colour.
                if (IsLight(color))
                    Figure(centre, radius, Outline(color), IconRim);
                Figure(centre, radius, color, 0f);
                break;
            case "icon_squad":
                // The rims all go first, so the three figures keep touching as they do without them.
                for (var pass = IsLight(color) ? 0 : 1; pass < 2; pass++)
                {
                    // Pass 0 draws all the rims and pass 1 all the figures; a dark tint starts at
                    // pass 1. The middle figure comes last in each pass so that it stands in front
                    // of the two darker ones.
                    var rim = pass == 0 ? IconRim : 0f;
                    Figure(centre + new Vector2(-radius * 0.55f, radius * 0.1f), radius * 0.7f, pass == 0 ? Outline(color) : Darker(color, 0.8f), rim);
                    Figure(centre + new Vector2(radius * 0.55f, radius * 0.1f), radius * 0.7f, pass == 0 ? Outline(color) : Darker(color, 0.8f), rim);
                    Figure(centre, radius * 0.85f, pass == 0 ? Outline(color) : color, rim);
                }
                break;
            case "icon_flag":
                Flag(centre, radius, color);
                break;
            case "icon_lock":
                // The sweep from 180 to 360 passes 270, the top, so this is the upper half of a
                // ring. Its ends lie at the height of the body's top edge, which closes the
                // shackle.
                Ring(centre - new Vector2(0f, radius * 0.2f), radius * 0.32f, radius * 0.48f, 180f, 360f, 24, color);
                RoundedBox(new Rectangle(centre.X - radius * 0.7f, centre.Y - radius * 0.2f, radius * 1.4f, radius * 1.1f), 0.25f, 6, color);
                break;
            case "marker_current":
                Disc(centre, radius, color);
                Ring(centre, radius * 0.55f, radius * 0.75f, 0f, 360f, 32, Darker(color, 0.5f));
                break;
            case "marker_done":
            case "marker_other":
                // Four fifths of the radius makes these smaller than the current marker in a box
                // of the same size.
                Disc(centre, radius * 0.8f, color);
                break;
            case "video_badge":
                // A plain badge: its caption sits in the middle and the video icon beside it says what it offers.
                RoundedBox(box, 0.3f, 6, color);
                break;
            case "coin":
                Disc(centre, radius, color);
                Ring(centre, radius * 0.62f, radius * 0.76f, 0f, 360f, 32, Darker(color, 0.72f));
                break;
            case "video":
                // The body ends 0.4 of the radius right of the centre, exactly where the
                // triangle's point begins. The whole icon is 2.2 radii wide, so it suits a box
                // wider than high.
                RoundedBox(new Rectangle(centre.X - radius * 1.1f, centre.Y - radius * 0.6f, radius * 1.5f, radius * 1.2f), 0.3f, 6, color);
                Triangle(centre + new Vector2(radius * 0.4f, 0f), centre + new Vector2(radius * 1.1f, -radius * 0.55f), centre + new Vector2(radius * 1.1f, radius * 0.55f), color);
                break;
            case "tap_hand":
            case "hint_hand_tap":
                Hand(centre, radius, color);
                break;
            case "cursor_highlight":
                // The inside gets a third of the tint's alpha, 85 for a solid colour, so what lies
                // under the highlight still shows through.
                Disc(centre, radius, new Color(color.R, color.G, color.B, (byte)(color.A / 3)));
                Ring(centre, radius * 0.88f, radius, 0f, 360f, 48, color);
                break;
            case "icon_machine_gun":
                MachineGun(box, color);
                break;
            case "icon_missile":
                Missile(centre, radius, color);
                break;
            case "icon_troops":
                Figure(centre + new Vector2(-radius * 0.6f, radius * 0.1f), radius * 0.75f, Darker(color, 0.8f), 0f);
                Figure(centre + new Vector2(radius * 0.6f, radius * 0.1f), radius * 0.75f, Darker(color, 0.8f), 0f);
                Figure(centre, radius * 0.9f, color, 0f);
                break;
            case "terrain_forest":
                // Of the tint, Terrain uses only the alpha; the picture's colours are set here.
                Terrain(box, new Color(58, 112, 52, 255), new Color(30, 70, 34, 255), color);
                break;
            case "terrain_desert":
                Terrain(box, new Color(214, 178, 112, 255), new Color(170, 132, 76, 255), color);
                break;
            case "terrain_snow":
                Terrain(box, new Color(230, 236, 242, 255), new Color(150, 168, 186, 255), color);
                break;
            case "toggle_on":
            case "toggle_off":
                RoundedBox(box, 1f, 12, color);
                // The knob's centre sits half a height from one end, in line with the rounded cap.
                // In a 60 by 30 box that is 45 pixels from the left when on and 15 when off.
                var knob = sprite == "toggle_on" ? box.X + box.Width - box.Height * 0.5f : box.X + box.Height * 0.5f;
                Disc(new Vector2(knob, centre.Y), box.Height * 0.4f, Color.White);
                break;
            case "muzzle_flash":
                Raylib.DrawPoly(centre, 6, radius, 0f, color);
                break;
            case "button_large":
            case "button_small":
            case "key_cap":
            case "panel":
            case "hint_panel":
            case "upgrade_card":
            case "mission_strip":
            case "price_tag":
            case "progress_back":
            case "button_play":
                // These boxes are cut by the fill as well, so a whole panel needs a fill of 1 and
                // a fill of 0 draws nothing.
                Rounded(box, color, fill);
                break;
            case "cursor":
                Pointer(box, color, color);
                break;
            case "cursor_pressed":
                // This constructor takes fractions, so the alpha is divided by 255. Only the
                // inside changes while pressed; the outline still follows the tint's alpha.
                Pointer(box, color, new Color(1f, 0.72f, 0.16f, color.A / 255f));
                break;
            default:
                Bar(box, color, fill);
                break;
        }
    }

    // An arrow pointer with its tip at the box's top-left corner, outlined so it shows on snow and on sand.
    private static void Pointer(Rectangle box, Color tint, Color fill)
    {
        // The pointer is measured from its tip, not from the centre. At a size of 20 its left
        // corner is 20 pixels down, the notch is at (6, 14.4) and the right corner at (14, 14).
        var s = MathF.Min(box.Width, box.Height);
        var tip = new Vector2(box.X, box.Y);
        var left = tip + new Vector2(0f, s);
        var notch = tip + new Vector2(s * 0.3f, s * 0.72f);
        var right = tip + new Vector2(s * 0.7f, s * 0.7f);
        var outline = new Color(0, 0, 0, (int)tint.A);
        // The notch makes the shape concave, so it is filled as two triangles that share the edge
        // from tip to notch.
        Triangle(tip, left, notch, fill);
        Triangle(tip, notch, right, fill);
        var thick = MathF.Max(1.5f, s * 0.07f);
        Raylib.DrawLineEx(tip, left, thick, outline);
        Raylib.DrawLineEx(left, notch, thick, outline);
        Raylib.DrawLineEx(notch, right, thick, outline);
        Raylib.DrawLineEx(right, tip, thick, outline);
    }

    private static void Bar(Rectangle box, Color color, float fill)
    {
        // The left edge stays put and the width shrinks: 200 pixels at a fill of 0.25 shows the
        // first 50.
        if (fill > 0f)
            Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width * fill, box.Height), color);
    }

    private static void Rounded(Rectangle box, Color color, float fill)
    {
        // Leaving here also keeps a zero width out of the division below.
        if (fill <= 0f)
            return;
        var shown = new Rectangle(box.X, box.Y, box.Width * fill, box.Height);
        // Raylib's corner radius is half the shorter side times the roundness, so this gives 8
        // pixels at any size: a shorter side of 100 gives 0.16, and 100 × 0.16 / 2 is 8. Below 16
        // pixels the roundness stops at 1 and the ends become half circles.
        var roundness = Math.Clamp(16f / MathF.Min(shown.Width, shown.Height), 0f, 1f);
        RoundedBox(shown, roundness, 8, color);
    }

    // A dark outline all round each stroke keeps the white crosshair readable on snow, sand and white-hot ground.
    private static void Crosshair(Vector2 centre, float radius, Color color)
    {
        // At a radius of 40 the strokes are 2.8 thick and run from 12 to 40 pixels from the
        // centre; the outline is 5.8 thick and runs from 10.5 to 41.5.
        var thick = MathF.Max(2f, radius * 0.07f);
        var gap = radius * 0.3f;
        var outline = Outline(color);
        // All of the outline is finished before any colour, so no dark edge cuts across a coloured
        // stroke.
        for (var pass = 0; pass < 2; pass++)
        {
            var c = pass == 0 ? outline : color;
            var t = pass == 0 ? thick + 3f : thick;
            var reach = pass == 0 ? radius + 1.5f : radius;
            var near = pass == 0 ? gap - 1.5f : gap;
            Raylib.DrawLineEx(centre + new Vector2(-reach, 0f), centre + new Vector2(-near, 0f), t, c);
            Raylib.DrawLineEx(centre + new Vector2(near, 0f), centre + new Vector2(reach, 0f), t, c);
            Raylib.DrawLineEx(centre + new Vector2(0f, -reach), centre + new Vector2(0f, -near), t, c);
            Raylib.DrawLineEx(centre + new Vector2(0f, near), centre + new Vector2(0f, reach), t, c);
            Disc(centre, pass == 0 ? thick * 0.7f + 1.5f : thick * 0.7f, c);
        }
    }

    // Four diagonal ticks between the crosshair's arms: the confirmation of a hit (thin) or of a kill (heavy).
    private static void HitTicks(Vector2 centre, float radius, Color color, bool heavy)
    {
        // Both the share of the radius and the minimum differ: at a radius of 40 a kill's ticks
        // are 4.8 thick and a hit's 3.6.
        var thick = MathF.Max(heavy ? 3f : 2f, radius * (heavy ? 0.12f : 0.09f));
        var inner = radius * 0.45f;
        var outline = Outline(color);
        for (var pass = 0; pass < 2; pass++)
        {
            var c = pass == 0 ? outline : color;
            var extra = pass == 0 ? 1.5f : 0f;
            for (var sx = -1; sx <= 1; sx += 2)
            {
                for (var sy = -1; sy <= 1; sy += 2)
                {
                    // The factor is one over the square root of two. It makes the diagonal one
                    // unit long, so inner and radius are true distances from the centre.
                    var diagonal = new Vector2(sx, sy) * 0.70710677f;
                    Raylib.DrawLineEx(centre + diagonal * (inner - extra), centre + diagonal * (radius + extra), thick + extra * 2f, c);
                }
            }
        }
    }

    // The HUD's white icons stand on the sky and the ground like its captions, so they get the same kind of dark rim.
    private const float IconRim = 1.5f;

    /// <summary>
    /// A weighted brightness from 0 to 255 in which green counts most; alpha plays no part. White
    /// gives 255 and pure green about 150, both light, while pure red gives about 77 and gets no
    /// rim.
    /// </summary>
    private static bool IsLight(Color color) => color.R * 0.3f + color.G * 0.59f + color.B * 0.11f > 115f;

    /// <summary>
    /// Black at three quarters of the shape's own alpha, so the outline fades together with what it
    /// surrounds.
    /// </summary>
    private static Color Outline(Color color) => new(0, 0, 0, (int)(color.A * 0.75f));

    // widen thickens each stroke and lengthens it at both ends, for the outline drawn under the brackets.
    private static void Brackets(Vector2 centre, float radius, Color color, float widen)
    {
        var thick = MathF.Max(2f, radius * 0.05f) + widen;
        var arm = radius * 0.35f + widen * 0.5f;
        var half = widen * 0.5f;
        // The two signs pick the four corners of a square whose half side is the radius. From each
        // corner one arm runs sideways and one up or down, back towards the middle: at a radius of
        // 40 without widening they are 14 long and 2 thick.
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                var tip = centre + new Vector2(sx * (radius + half), sy * (radius + half));
                Raylib.DrawLineEx(tip + new Vector2(sx * half, 0f), tip - new Vector2(sx * arm, 0f), thick, color);
                Raylib.DrawLineEx(tip + new Vector2(0f, sy * half), tip - new Vector2(0f, sy * arm), thick, color);
            }
        }
    }

    private static void Arrow(Vector2 centre, float radius, Vector2 direction, Color color)
    {
        // A quarter turn of the direction, used to spread the head to both sides. The direction
        // must have length 1, or the whole arrow changes size.
        var side = new Vector2(-direction.Y, direction.X);
        var tip = centre + direction * radius;
        var back = centre - direction * radius * 0.1f;
        // With a radius of 20 pointing right, the shaft runs from -20 to -2 and is 6 thick; the
        // head is 28 wide at -2 and comes to its point at 20.
        Raylib.DrawLineEx(centre - direction * radius, back, MathF.Max(2f, radius * 0.3f), color);
        Triangle(tip, back + side * radius * 0.7f, back - side * radius * 0.7f, color);
    }

    private static void MachineGun(Rectangle box, Color color)
    {
        // Sizes come from the box's width and height, not from a radius, so this icon stretches
        // with its widget. The parts overlap by 2% of a side, which leaves no seam between them.
        var h = box.Height;
        RoundedBox(new Rectangle(box.X + box.Width * 0.15f, box.Y + h * 0.36f, box.Width * 0.55f, h * 0.2f), 0.4f, 6, color);
        Raylib.DrawRectangleRec(new Rectangle(box.X + box.Width * 0.68f, box.Y + h * 0.42f, box.Width * 0.25f, h * 0.08f), color);
        Raylib.DrawRectangleRec(new Rectangle(box.X + box.Width * 0.28f, box.Y + h * 0.54f, box.Width * 0.1f, h * 0.26f), color);
        Raylib.DrawRectangleRec(new Rectangle(box.X + box.Width * 0.48f, box.Y + h * 0.54f, box.Width * 0.07f, h * 0.18f), color);
    }

    private static void Missile(Vector2 centre, float radius, Color color)
    {
        // The missile points right, its nose 1.05 radii from the centre. The two fins mirror each
        // other, so their corners run in opposite orders and rely on Triangle to sort them.
        var length = radius * 1.5f;
        var body = radius * 0.22f;
        Raylib.DrawRectangleRec(new Rectangle(centre.X - length * 0.55f, centre.Y - body, length * 0.95f, body * 2f), color);
        Triangle(new Vector2(centre.X + length * 0.4f, centre.Y - body), new Vector2(centre.X + length * 0.4f, centre.Y + body), new Vector2(centre.X + length * 0.7f, centre.Y), color);
        Triangle(new Vector2(centre.X - length * 0.55f, centre.Y - body), new Vector2(centre.X - length * 0.3f, centre.Y - body), new Vector2(centre.X - length * 0.62f, centre.Y - body * 2.6f), color);
        Triangle(new Vector2(centre.X - length * 0.55f, centre.Y + body), new Vector2(centre.X - length * 0.3f, centre.Y + body), new Vector2(centre.X - length * 0.62f, centre.Y + body * 2.6f), color);
    }

    private static void Terrain(Rectangle box, Color ground, Color hills, Color tint)
    {
        RoundedBox(box, 0.2f, 6, new Color(120, 170, 215, (int)tint.A));
        var groundTop = box.Y + box.Height * 0.55f;
        // The ground has square corners and spans the full width, so it covers the sky's rounded
        // lower corners and only the upper ones stay round.
        Raylib.DrawRectangleRec(new Rectangle(box.X, groundTop, box.Width, box.Height * 0.45f), new Color(ground.R, ground.G, ground.B, tint.A));
        var hill = new Color(hills.R, hills.G, hills.B, tint.A);
        // Both hills stand on the ground's top edge; they overlap between 45% and 70% of the
        // width, which makes one ridge.
        Triangle(new Vector2(box.X, groundTop), new Vector2(box.X + box.Width * 0.35f, box.Y + box.Height * 0.2f), new Vector2(box.X + box.Width * 0.7f, groundTop), hill);
        Triangle(new Vector2(box.X + box.Width * 0.45f, groundTop), new Vector2(box.X + box.Width * 0.75f, box.Y + box.Height * 0.32f), new Vector2(box.X + box.Width, groundTop), hill);
    }

    private static void Hand(Vector2 centre, float radius, Color color)
    {
        // The finger reaches 0.1 of the radius below the centre and the palm starts 0.1 above it,
        // so the two always join.
        RoundedBox(new Rectangle(centre.X - radius * 0.18f, centre.Y - radius * 0.9f, radius * 0.36f, radius), 1f, 8, color);
        RoundedBox(new Rectangle(centre.X - radius * 0.5f, centre.Y - radius * 0.1f, radius, radius), 0.4f, 8, color);
    }

    // grow widens the figure all round, for the rim drawn under a light icon.
    private static void Figure(Vector2 centre, float radius, Color color, float grow)
    {
        // Head and body stand 0.08 of the radius apart. At a radius of 20 that is 1.6 pixels,
        // which two rims of 1.5 fill, so the outline becomes one dark shape behind both.
        Disc(centre - new Vector2(0f, radius * 0.45f), radius * 0.32f + grow, color);
        RoundedBox(new Rectangle(centre.X - radius * 0.45f - grow, centre.Y - radius * 0.05f - grow, radius * 0.9f + 2f * grow, radius * 0.9f + 2f * grow), 0.5f, 8, color);
    }

    private static void Flag(Vector2 centre, float radius, Color color)
    {
        var pole = new Rectangle(centre.X - radius * 0.6f, centre.Y - radius, radius * 0.15f, radius * 2f);
        var top = new Vector2(centre.X - radius * 0.45f, centre.Y - radius);
        var foot = new Vector2(centre.X - radius * 0.45f, centre.Y);
        var tip = new Vector2(centre.X + radius * 0.8f, centre.Y - radius * 0.5f);
        // The rim must come before the pole and the cloth. Its lines are centred on the cloth's
        // edges, so half of each, 1.5 pixels, shows outside and the cloth covers the rest.
        if (IsLight(color))
        {
            var rim = Outline(color);
            Raylib.DrawRectangleRec(new Rectangle(pole.X - IconRim, pole.Y - IconRim, pole.Width + 2f * IconRim, pole.Height + 2f * IconRim), rim);
            Raylib.DrawLineEx(top, foot, 2f * IconRim, rim);
            Raylib.DrawLineEx(foot, tip, 2f * IconRim, rim);
            Raylib.DrawLineEx(tip, top, 2f * IconRim, rim);
        }
        Raylib.DrawRectangleRec(pole, color);
        Triangle(top, foot, tip, color);
    }

    // Raylib fills triangles whose corners run counter-clockwise on the window; either order is accepted here.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The sign tells which way the corners run; with y down, a positive value is clockwise.
        // For (0,0), (10,0), (0,10) it is 100, so the last two corners are swapped. Raylib's
        // culling would otherwise drop the triangle.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f)
            Raylib.DrawTriangle(a, b, c, color);
        else
            Raylib.DrawTriangle(a, c, b, color);
    }

    // PERF: curves get as many segments as keep them within a quarter pixel of round, at most the count asked
    // for; the HUD's rings and rounded boxes were most of its vertices, and llvmpipe pays for each one.
    private const float CurveError = 0.25f;

    /// <summary>
    /// Returns how many straight pieces a curve of this radius and sweep needs, between 4 and the
    /// given limit.
    /// </summary>
    private static int Segments(float radius, float degrees, int most)
    {
        // For tiny radii the arc cosine below would leave its range and give NaN, so they take the
        // minimum count.
        if (radius <= CurveError * 2f)
            return 4;
        // The widest angle whose chord strays at most CurveError from the arc. At a radius of 20
        // it is about 18.1 degrees, so a full circle takes 20 pieces.
        var step = 2f * MathF.Acos(1f - CurveError / radius) * 180f / MathF.PI;
        // A limit under 4 is raised to 4, because Math.Clamp throws when its minimum exceeds its
        // maximum.
        return Math.Clamp((int)MathF.Ceiling(MathF.Abs(degrees) / step), 4, Math.Max(4, most));
    }

    /// <summary>
    /// The limit of 36 takes effect at a radius of about 66; larger discs stray further than a
    /// quarter pixel.
    /// </summary>
    private static void Disc(Vector2 centre, float radius, Color color) =>
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, Segments(radius, 360f, 36), color);

    /// <summary>
    /// The outer edge strays most, so it sets the count. Only the swept part is counted: a quarter
    /// of a ring of radius 40 takes 8 pieces.
    /// </summary>
    private static void Ring(Vector2 centre, float inner, float outer, float start, float end, int most, Color color) =>
        Raylib.DrawRing(centre, inner, outer, start, end, Segments(outer, end - start, most), color);

    /// <summary>
    /// Works out the corner radius as Raylib does and counts pieces for one quarter turn, since
    /// Raylib takes the count per corner. A 100 by 40 box at roundness 0.4 has corners of 8 pixels
    /// and takes 4 pieces each.
    /// </summary>
    private static void RoundedBox(Rectangle box, float roundness, int most, Color color) =>
        Raylib.DrawRectangleRounded(box, roundness, Segments(MathF.Min(box.Width, box.Height) * Math.Clamp(roundness, 0f, 1f) * 0.5f, 90f, most), color);

    /// <summary>
    /// Scales the three colour channels and cuts off fractions, so 255 at a share of 0.5 gives 127.
    /// Alpha stays as it is, so the darker parts fade with the rest.
    /// </summary>
    private static Color Darker(Color color, float share) =>
        new((int)(color.R * share), (int)(color.G * share), (int)(color.B * share), (int)color.A);
}
