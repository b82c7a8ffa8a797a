/*
 * Paints the interface's pictures from signed distances, which are negative inside a shape, so
 * subtracting a number grows the shape and adding one shrinks it. Each sprite sits in a Lazy
 * field: the first read of its property runs the paint method, and later reads return the same
 * object. A paint method lays shapes on a PictureBuilder from back to front and turns the result
 * into a named sprite, so the order of its layers decides what hides what. Coordinates are pixels
 * from the top left, with y going down. Panel keeps no sprite of its own, because its colours and
 * radius vary by caller.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.UI;
using static Sizzle.Engine.UI.Sdf;

namespace Sizzle.Content.Ui;

/// <summary>
/// The interface's own pictures, painted once per run and shared by every load of the scenes
/// (a picture is plain data; the renderer uploads each one once).
/// </summary>
public static class Art
{
    /// <summary>
    /// A Lazy built from a factory alone runs it once even when several threads ask together. If
    /// the factory throws, the exception is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Sprite> burger = new(PaintBurger);
    private static readonly Lazy<Sprite> sunburst = new(PaintSunburst);
    private static readonly Lazy<Sprite> flame = new(PaintFlame);
    private static readonly Lazy<Sprite> gear = new(PaintGear);
    private static readonly Lazy<Sprite> replay = new(PaintReplay);
    private static readonly Lazy<Sprite> play = new(PaintPlay);
    private static readonly Lazy<Sprite> backdrop = new(PaintBackdrop);
    private static readonly Lazy<Sprite> ribbon = new(PaintRibbon);
    private static readonly Lazy<Sprite> coin = new(() => Icons.Coin(240, 2f));
    private static readonly Lazy<Sprite> star = new(() => Pictures.Star(360, pixelsPerUnit: 1.5f));
    /// <summary>
    /// The slot has the star's 360 pixels and 1.5 pixels per unit, so the two come out the same
    /// size and one can lie over the other. Change both together.
    /// </summary>
    private static readonly Lazy<Sprite> starSlot = new(() => Pictures.Star(360, Color.FromHex("#E6CFAE"), Color.FromHex("#D9BC93"), 14f, Color.FromHex("#C29B6C"), pixelsPerUnit: 1.5f));
    private static readonly Lazy<Sprite> hand = new(() => Icons.HandPointer(360, 2f));
    private static readonly Lazy<Sprite> shadow = new(() => Pictures.SoftShadow(60f, 24f, 0.4f));
    private static readonly Lazy<Sprite> glow = new(PaintGlow);

    /// <summary>
    /// The first read paints on the caller's thread, and for the burger that means over forty
    /// layers at 640 × 600, so read it early where a pause would show.
    /// </summary>
    public static Sprite Burger => burger.Value;
    public static Sprite Sunburst => sunburst.Value;
    public static Sprite Flame => flame.Value;
    public static Sprite Gear => gear.Value;
    public static Sprite Replay => replay.Value;
    public static Sprite Play => play.Value;
    public static Sprite Backdrop => backdrop.Value;
    public static Sprite Ribbon => ribbon.Value;
    public static Sprite Coin => coin.Value;
    public static Sprite Star => star.Value;
    public static Sprite StarSlot => starSlot.Value;
    public static Sprite Hand => hand.Value;
    public static Sprite Shadow => shadow.Value;
    public static Sprite Glow => glow.Value;

    /// <summary>A rounded rectangle with a top-to-bottom blend and a rim, nine-sliced so it fits any size.</summary>
    public static Sprite Panel(Color top, Color bottom, float radius, float rim = 0f, Color? rimColor = null)
    {
        // Two corner radii plus 8 pixels leave a straight strip between the corners for the
        // nine-slicing to stretch. Radius 70 gives 148; radius 58.8 gives 125.6, rounded up to
        // 126.
        int side = (int)MathF.Ceiling(radius * 2f + 8f);
        return Pictures.RoundedRectangle(side, side, radius, top, bottom, rim, rimColor);
    }

    /// <summary>
    /// Stacks the burger from the plate up, each part over the one below it. Most parts are laid
    /// twice, first grown by 5 or 6 pixels in a dark colour and then at true size, which leaves the
    /// dark colour showing as an outline.
    /// </summary>
    private static Sprite PaintBurger()
    {
        const int w = 640, h = 600;
        // Only X is used, as the centre column; heights are written out as absolute rows.
        var c = new Vector2(w / 2f, 0f);
        Color crustLine = Color.FromHex("#7A3A12");
        var p = new PictureBuilder(w, h);

        // Plate with its shadow, the burger standing on it.
        p.Blurred(q => Ellipse(q, new Vector2(c.X, 542f), new Vector2(292f, 30f)), 16f, Color.Black.WithAlpha(0.35f));
        p.Layer(q => Ellipse(q, new Vector2(c.X, 520f), new Vector2(305f, 62f)), Color.FromHex("#B9B3C9"));
        p.Layer(q => Ellipse(q, new Vector2(c.X, 514f), new Vector2(298f, 56f)), PictureBuilder.Vertical(Color.White, Color.FromHex("#E4E0EE"), 460f, 570f));
        p.Layer(q => Ellipse(q, new Vector2(c.X, 512f), new Vector2(220f, 34f)), Color.FromHex("#EEEBF5"));

        float Outlined(Vector2 q, Func<Vector2, float> shape) => shape(q) - 6f;

        // Bottom bun.
        float Bottom(Vector2 q) => RoundedBox(q, new Vector2(c.X, 462f), new Vector2(232f, 42f), 40f);
        p.Layer(q => Outlined(q, Bottom), crustLine);
        p.Layer(Bottom, PictureBuilder.Vertical(Color.FromHex("#F7B25C"), Color.FromHex("#D07A2A"), 420f, 504f));

        // Patty, with a lumpy lower edge and grill-dark flecks.
        float Patty(Vector2 q)
        {
            float d = RoundedBox(q, new Vector2(c.X, 396f), new Vector2(258f, 40f), 38f);
            // Seven circles 70 pixels apart, from 210 left of centre to 210 right, melt into the
            // slab's lower edge. Odd ones sit 5 pixels lower, which makes the edge uneven.
            for (int i = 0; i < 7; i++) d = SmoothUnion(d, Circle(q, new Vector2(c.X - 210f + i * 70f, 428f + (i % 2) * 5f), 20f), 14f);
            return d;
        }
        p.Layer(q => Patty(q) - 6f, Color.FromHex("#2E1206"));
        p.Layer(Patty, PictureBuilder.Vertical(Color.FromHex("#8C4520"), Color.FromHex("#56240C"), 356f, 446f));
        var flecks = new[] { new Vector2(-160f, 392f), new Vector2(-60f, 404f), new Vector2(40f, 388f), new Vector2(150f, 402f), new Vector2(210f, 388f), new Vector2(-220f, 404f) };
        foreach (Vector2 f in flecks) p.Layer(q => Ellipse(q, new Vector2(c.X + f.X, f.Y), new Vector2(14f, 5f)), Color.FromHex("#3B1708").WithAlpha(0.8f));

        // Melting cheese over the patty.
        Vector2[][] drips =
        {
            new[] { new Vector2(c.X - 180f, 350f), new Vector2(c.X - 120f, 350f), new Vector2(c.X - 150f, 392f) },
            new[] { new Vector2(c.X - 10f, 350f), new Vector2(c.X + 60f, 350f), new Vector2(c.X + 28f, 404f) },
            new[] { new Vector2(c.X + 150f, 350f), new Vector2(c.X + 210f, 350f), new Vector2(c.X + 182f, 386f) },
        };
        float Cheese(Vector2 q)
        {
            float d = RoundedBox(q, new Vector2(c.X, 350f), new Vector2(262f, 14f), 6f);
            // Each drip is a triangle whose top edge lies at row 350, inside the slab, so the join
            // is hidden. Growing it by 6 rounds its corners and carries the longest tip from row
            // 404 to about 410. The corner arrays are made outside this function because it runs
            // per pixel.
            foreach (Vector2[] drip in drips) d = SmoothUnion(d, Polygon(q, drip) - 6f, 10f);
            return d;
        }
        p.Layer(q => Cheese(q) - 5f, Color.FromHex("#C47A00"));
        p.Layer(Cheese, PictureBuilder.Vertical(Color.FromHex("#FFE15A"), Color.FromHex("#FFB21F"), 336f, 404f));

        // Tomato slices.
        float Tomato(Vector2 q) => Union(RoundedBox(q, new Vector2(c.X - 120f, 324f), new Vector2(120f, 17f), 17f), RoundedBox(q, new Vector2(c.X + 120f, 324f), new Vector2(120f, 17f), 17f));
        // The two slices meet at the centre column, and their corner radius equals their half
        // height, so the rounded ends leave a small notch between them.
        p.Layer(q => Tomato(q) - 5f, Color.FromHex("#8E1B22"));
        p.Layer(Tomato, PictureBuilder.Vertical(Color.FromHex("#FF6B55"), Color.FromHex("#D8323A"), 306f, 342f));

        // A ruffled lettuce leaf.
        float Lettuce(Vector2 q)
        {
            float d = RoundedBox(q, new Vector2(c.X, 300f), new Vector2(250f, 12f), 12f);
            // Thirteen circles 44 pixels apart run from 264 left of centre to 264 right,
            // alternating between rows 306 and 314, so the ruffle reaches a little past the 250
            // half width of the leaf.
            for (int i = 0; i < 13; i++) d = SmoothUnion(d, Circle(q, new Vector2(c.X - 264f + i * 44f, 306f + (i % 2) * 8f), 18f), 12f);
            return d;
        }
        p.Layer(q => Lettuce(q) - 5f, Color.FromHex("#1F7A2A"));
        p.Layer(Lettuce, PictureBuilder.Vertical(Color.FromHex("#A8F060"), Color.FromHex("#3FAE3A"), 284f, 330f));

        // Top bun: a dome, glossy, with sesame seeds.
        float Top(Vector2 q) => Union(Intersect(Ellipse(q, new Vector2(c.X, 282f), new Vector2(262f, 210f)), q.Y - 282f),
            RoundedBox(q, new Vector2(c.X, 272f), new Vector2(262f, 20f), 20f));
        p.Layer(q => Top(q) - 6f, crustLine);
        // The dome is the part of an ellipse above row 282, and the rounded box under it softens
        // the lower corners. Together they span rows 72 to 292, the same rows as this blend.
        p.Layer(Top, PictureBuilder.Vertical(Color.FromHex("#FFCB74"), Color.FromHex("#E3832C"), 72f, 292f));
        // Intersecting with the bun shrunk by 10 pixels keeps the gloss off its edge.
        p.Layer(q => Intersect(Ellipse(q, new Vector2(c.X - 80f, 150f), new Vector2(120f, 46f)), Top(q) + 10f), Color.White.WithAlpha(0.35f));
        var seeds = new[]
        {
            new Vector2(-150f, 190f), new Vector2(-70f, 150f), new Vector2(20f, 128f), new Vector2(110f, 150f), new Vector2(180f, 196f),
            new Vector2(-110f, 232f), new Vector2(-20f, 204f), new Vector2(70f, 214f), new Vector2(150f, 248f), new Vector2(-190f, 250f),
        };
        for (int i = 0; i < seeds.Length; i++)
        {
            Vector2 s = new(c.X + seeds[i].X, seeds[i].Y);
            // Turns the seeds by −0.5, 0 and 0.5 radians in rotation, so neighbours don't line up.
            float turn = (i % 3 - 1) * 0.5f;
            float Seed(Vector2 q)
            {
                Vector2 d = q - s;
                // Rotates the point into the seed's own frame, where the ellipse lies level at the
                // origin; that stands in for rotating the ellipse itself.
                var r = new Vector2(d.X * MathF.Cos(turn) + d.Y * MathF.Sin(turn), -d.X * MathF.Sin(turn) + d.Y * MathF.Cos(turn));
                return Ellipse(r, Vector2.Zero, new Vector2(11f, 6f));
            }
            // Moving the point up by 2.5 moves the shape down by 2.5, so this darker, slightly
            // larger copy shows mostly below the seed.
            p.Layer(q => Seed(q - new Vector2(0f, 2.5f)) - 1.5f, Color.FromHex("#B8661E").WithAlpha(0.8f));
            p.Layer(Seed, Color.FromHex("#FFF6DC"));
        }
        return p.Sprite("burger");
    }

    /// <summary>A round white glow fading smoothly to nothing at its edge; tinted, it lights what stands on it.</summary>
    private static Sprite PaintGlow()
    {
        const int size = 256;
        var c = new Vector2(size / 2f);
        var p = new PictureBuilder(size, size);
        p.Layer(q => Circle(q, c, size / 2f), q =>
        {
            float t = Math.Clamp(1f - Vector2.Distance(q, c) / (size / 2f), 0f, 1f);
            // A smoothstep, flat at both ends so neither the centre nor the rim shows a ring: 64
            // pixels out t is 0.5 and alpha 0.5, 96 pixels out t is 0.25 and alpha about 0.16.
            return Color.White.WithAlpha(t * t * (3f - 2f * t));
        });
        return p.Sprite("glow");
    }

    private static Sprite PaintSunburst()
    {
        const int size = 512;
        var c = new Vector2(size / 2f);
        const int rays = 14;
        float period = MathF.Tau / rays;
        var p = new PictureBuilder(size, size);
        p.Layer(q =>
        {
            Vector2 d = q - c;
            float r = d.Length();
            float a = MathF.Atan2(d.Y, d.X);
            // Folds the angle into one ray's period, centred on zero. The second remainder is
            // needed because % keeps the sign and Atan2 gives negative angles. A whole number of
            // rays makes the pattern meet itself at ±180 degrees.
            float local = ((a % period) + period) % period - period / 2f;
            // A ray takes 0.24 of a period each side, so 48 % of the circle is lit. Multiplying by
            // the radius turns the angle into pixels, which keeps the soft edge equally wide along
            // the ray.
            float wedge = (MathF.Abs(local) - period * 0.24f) * MathF.Max(r, 1f);
            return Intersect(wedge, r - size / 2f + 2f);
        }, q =>
        {
            float r = Vector2.Distance(q, c) / (size / 2f);
            return Color.White.WithAlpha(MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 0.8f));
        });
        return p.Sprite("sunburst");
    }

    private static Sprite PaintFlame()
    {
        const int w = 240, h = 320;
        var p = new PictureBuilder(w, h);
        // One lick of flame: a round foot joined to a triangle reaching up to the tip.
        float Tongue(Vector2 q, Vector2 bottom, float radius, Vector2 tip)
        {
            float body = Circle(q, bottom, radius);
            // The base corners lie on the circle's edge, since 0.98² + 0.2² is about 1, so the
            // sides run on from the round foot without a step.
            float cone = Polygon(q, new[] { tip, bottom + new Vector2(radius * 0.98f, -radius * 0.2f), bottom + new Vector2(-radius * 0.98f, -radius * 0.2f) });
            return SmoothUnion(body, cone, radius * 0.35f);
        }
        float Outer(Vector2 q) => SmoothUnion(Tongue(q, new Vector2(120f, 225f), 88f, new Vector2(128f, 14f)),
            Union(Tongue(q, new Vector2(62f, 250f), 50f, new Vector2(30f, 110f)), Tongue(q, new Vector2(180f, 248f), 52f, new Vector2(214f, 96f))), 18f);
        // The main foot ends at row 225 + 88 = 313 and this outline at 319 of 320, so a larger
        // flame needs a taller picture.
        p.Layer(q => Outer(q) - 6f, Color.FromHex("#B3261E"));
        p.Layer(Outer, PictureBuilder.Vertical(Color.FromHex("#FF4A2A"), Color.FromHex("#FF8A1F"), 20f, 300f));
        p.Layer(q => Tongue(q, new Vector2(120f, 244f), 58f, new Vector2(112f, 96f)), PictureBuilder.Vertical(Color.FromHex("#FFB21F"), Color.FromHex("#FFD23F"), 96f, 300f));
        p.Layer(q => Tongue(q, new Vector2(120f, 262f), 32f, new Vector2(126f, 170f)), Color.FromHex("#FFF3B0"));
        return p.Sprite("flame");
    }

    private static Sprite PaintGear()
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        var p = new PictureBuilder(size, size);
        float Gear(Vector2 q)
        {
            Vector2 d = q - c;
            float a = MathF.Atan2(d.Y, d.X);
            // Eight teeth, one per peak of the cosine. The gain and clamp flatten the wave: above
            // about 0.27 it is a full tooth, below about −0.18 a full gap. The rim therefore runs
            // between 38 and 51 pixels.
            float tooth = Math.Clamp(MathF.Cos(a * 8f) * 2.2f + 0.4f, 0f, 1f);
            return Subtract(d.Length() - (38f + 13f * tooth), Circle(q, c, 17f));
        }
        p.Layer(Gear, Color.White);
        return p.Sprite("gear");
    }

    private static Sprite PaintReplay()
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        var p = new PictureBuilder(size, size);
        const float radius = 36f;
        // With y down, −100 degrees points up and slightly left. It lies 10 degrees past the 250
        // (that is, −110) given to Arc below, so move the two together.
        float head = -100f * MathF.PI / 180f;
        Vector2 end = c + new Vector2(MathF.Cos(head), MathF.Sin(head)) * radius;
        Vector2 along = new(-MathF.Sin(head), MathF.Cos(head)); // the arc's direction at its end, clockwise
        Vector2 outward = new(MathF.Cos(head), MathF.Sin(head));
        // The tip runs 26 pixels ahead, and the base sits 4 behind the end so that it overlaps the
        // stroke.
        Vector2[] arrow = { end + along * 26f, end - along * 4f + outward * 22f, end - along * 4f - outward * 22f };
        p.Layer(q => Union(Arc(q, c, radius, 15f, -40f, 250f), Polygon(q, arrow) - 2f), Color.White);
        return p.Sprite("replay");
    }

    private static Sprite PaintPlay()
    {
        const int size = 128;
        var p = new PictureBuilder(size, size);
        Vector2[] tri = { new(38f, 22f), new(104f, 64f), new(38f, 106f) };
        // Growing by 6 rounds the corners and takes the triangle to rows 16 to 112, centred on row
        // 64.
        p.Layer(q => Polygon(q, tri) - 6f, Color.White);
        return p.Sprite("play");
    }

    private static Sprite PaintBackdrop()
    {
        const int w = 270, h = 480;
        var p = new PictureBuilder(w, h);
        // A distance of −1 everywhere puts every pixel inside the shape, so the blend fills the
        // picture.
        p.Layer(_ => -1f, PictureBuilder.Vertical(Color.FromHex("#FFC27A"), Color.FromHex("#EE5D6C"), 0f, h));
        // Faint polka dots, like a kitchen tablecloth seen through warm light.
        p.Layer(q =>
        {
            float cell = 45f;
            float row = MathF.Floor(q.Y / cell);
            float shift = row % 2f == 0f ? 0f : cell / 2f;
            // Folds the point into its own 45-pixel cell, measured from the cell's middle, with
            // odd rows shifted half a cell. Point (45, 67.5) is in row 1 and folds to (0, 0), the
            // middle of a dot.
            var local = new Vector2(((q.X + shift) % cell + cell) % cell - cell / 2f, (q.Y % cell) - cell / 2f);
            return local.Length() - 7f;
        }, Color.White.WithAlpha(0.12f));
        // A vignette keeps the eye in the middle.
        p.Blurred(q => -Ellipse(q, new Vector2(w / 2f, h * 0.45f), new Vector2(w * 0.75f, h * 0.62f)), 90f, Color.FromHex("#7A1E3C").WithAlpha(0.35f));
        return p.Sprite("backdrop");
    }

    private static Sprite PaintRibbon()
    {
        const int w = 760, h = 190;
        var p = new PictureBuilder(w, h);
        Color tail = Color.FromHex("#B8283A"), fold = Color.FromHex("#7E1526");
        Vector2[] left = { new(10f, 70f), new(130f, 70f), new(130f, 170f), new(10f, 170f), new(52f, 120f) };
        // Mirrors the left tail through w − x; edit both sides alike.
        Vector2[] right = { new(w - 10f, 70f), new(w - 130f, 70f), new(w - 130f, 170f), new(w - 10f, 170f), new(w - 52f, 120f) };
        p.Layer(q => Polygon(q, left) - 3f, tail);
        p.Layer(q => Polygon(q, right) - 3f, tail);
        p.Layer(q => Polygon(q, new[] { new Vector2(100f, 150f), new Vector2(130f, 150f), new Vector2(130f, 172f) }), fold);
        p.Layer(q => Polygon(q, new[] { new Vector2(w - 100f, 150f), new Vector2(w - 130f, 150f), new Vector2(w - 130f, 172f) }), fold);
        // The band spans columns 110 to 650 and is painted after the tails and folds, covering the
        // tails' inner ends at 130 and all but the lower part of the folds.
        float Band(Vector2 q) => RoundedBox(q, new Vector2(w / 2f, 85f), new Vector2(270f, 68f), 18f);
        p.Layer(q => Band(q) - 6f, Color.White);
        p.Layer(Band, PictureBuilder.Vertical(Color.FromHex("#FF7A59"), Color.FromHex("#E8434F"), 17f, 153f));
        // Lightens only the band above row 60, kept 10 pixels inside its edge.
        p.Layer(q => Intersect(Band(q) + 10f, q.Y - 60f), Color.White.WithAlpha(0.16f));
        return p.Sprite("ribbon");
    }
}
