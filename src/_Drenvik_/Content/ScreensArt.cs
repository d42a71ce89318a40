using System.Numerics;
using Engine.Rendering;

namespace _Drenvik_.Content;

/// <summary>
/// The screens' icons, painted once from signed distances so their edges stay smooth at any size:
/// the gem, the bulb, the plug, the socket, the advertisement mark, the shop bag, the vibrating phone,
/// the check mark, the play arrow and the settings cog.
/// </summary>
public static class ScreensArt
{
    /// <summary>
    /// Texture side in pixels; Fill derives its edge width from it, so the smoothing follows a
    /// change of resolution.
    /// </summary>
    private const int Size = 160;

    public static readonly Color GemLight = Color.FromHex("#8FE3FF");
    public static readonly Color GemMid = Color.FromHex("#38B6FF");
    public static readonly Color GemDark = Color.FromHex("#1E78D8");

    private static readonly Lazy<Sprite> gem = new(() => Paint("Gem", PaintGem));
    private static readonly Lazy<Sprite> bulb = new(() => Paint("Bulb", p => PaintBulb(p, lit: true)));
    private static readonly Lazy<Sprite> bulbOff = new(() => Paint("Bulb Off", p => PaintBulb(p, lit: false)));
    private static readonly Lazy<Sprite> plug = new(() => Paint("Plug", PaintPlug));
    private static readonly Lazy<Sprite> socket = new(() => Paint("Socket", PaintSocket));
    private static readonly Lazy<Sprite> adMark = new(() => Paint("Advertisement", PaintAdMark));
    private static readonly Lazy<Sprite> bag = new(() => Paint("Shop Bag", PaintBag));
    private static readonly Lazy<Sprite> phone = new(() => Paint("Vibration", PaintPhone));
    private static readonly Lazy<Sprite> check = new(() => Paint("Check", PaintCheck));
    private static readonly Lazy<Sprite> play = new(() => Paint("Play", PaintPlay));
    private static readonly Lazy<Sprite> gear = new(() => Paint("Settings", PaintGear));
    private static readonly Lazy<Sprite> glow = new(() => Sprite.FromTexture(Texture.SoftDot("Glow", 128, 0.05f)));
    private static readonly Lazy<Sprite> shine = new(() => Sprite.FromTexture(new Texture("Shine", 64, 8) { Repeat = false }.Fill((u, _) =>
    {
        float a = MathF.Max(0f, 1f - MathF.Abs(u - 0.5f) * 2f);
        return new Color(1, 1, 1, a * a * 0.55f);
    })));

    public static Sprite Gem => gem.Value;
    public static Sprite Bulb => bulb.Value;
    /// <summary>The bulb with its light gone out (the failed screen).</summary>
    public static Sprite BulbOff => bulbOff.Value;
    public static Sprite Plug => plug.Value;
    public static Sprite Socket => socket.Value;
    public static Sprite AdMark => adMark.Value;
    public static Sprite Bag => bag.Value;
    public static Sprite Phone => phone.Value;
    public static Sprite Check => check.Value;
    public static Sprite Play => play.Value;
    /// <summary>The settings' cog.</summary>
    public static Sprite Gear => gear.Value;
    /// <summary>A white spot fading to nothing, for halos and rays.</summary>
    public static Sprite Glow => glow.Value;
    /// <summary>A soft vertical band of light for the buttons' shine sweep.</summary>
    public static Sprite Shine => shine.Value;

    /// <summary>
    /// Paints every icon not painted yet, those of the main menu first. The start-up runs it on a thread of
    /// its own while the window opens; whatever the screens ask for meanwhile waits for that icon alone.
    /// </summary>
    public static void PaintAll()
    {
        foreach (var art in new[] { bulb, bag, phone, gear, gem, shine, glow, play, check, adMark, socket, plug, bulbOff })
            _ = art.Value;
    }

    private static Sprite Paint(string name, Func<Vector2, Color> paint)
    {
        // Repeat is off so that sampling at the border does not bring in the opposite edge.
        var texture = new Texture(name, Size, Size) { Repeat = false };
        // Coordinates in -1..1 with y up; one pixel is 2/Size wide, which sets the anti-aliasing.
        texture.Fill((u, v) => paint(new Vector2(u * 2f - 1f, 1f - v * 2f)));
        return Sprite.FromTexture(texture, name: name);
    }

    // ---------- icons ----------

    private static Color PaintGem(Vector2 p)
    {
        // A cut stone: a flat crown over a pointed pavilion, with facets in three shades.
        Vector2[] outline = { new(-0.86f, 0.3f), new(-0.5f, 0.72f), new(0.5f, 0.72f), new(0.86f, 0.3f), new(0f, -0.86f) };
        float d = Polygon(p, outline);
        var c = Color.Clear;
        // Subtracting 0.06 from a distance grows the shape by that much on all sides. The dark,
        // larger copy goes down first and stays visible as a rim around the facets.
        c = Over(c, Color.FromHex("#0F4C9A"), Fill(d - 0.06f));
        // The height 0.3 parts crown from pavilion, then x picks left, middle or right. The
        // crown's limits are fixed at ±0.25, while the pavilion's move with y and stand at ±0.28
        // where y is 0.
        Color facet = p.Y > 0.3f
            ? (p.X < -0.25f ? GemLight : p.X > 0.25f ? GemMid : Color.FromHex("#C9F2FF"))
            : (p.X < -0.28f + p.Y * 0.3f ? GemMid : p.X > 0.28f - p.Y * 0.3f ? GemDark : Color.FromHex("#5CCBFF"));
        c = Over(c, facet, Fill(d));
        // Facet edges.
        float edges = MathF.Min(MathF.Abs(p.Y - 0.3f), MathF.Min(Segment(p, new(-0.25f, 0.72f), new(-0.4f, 0.3f)), Segment(p, new(0.25f, 0.72f), new(0.4f, 0.3f))));
        edges = MathF.Min(edges, MathF.Min(Segment(p, new(-0.4f, 0.3f), new(0f, -0.86f)), Segment(p, new(0.4f, 0.3f), new(0f, -0.86f))));
        // Multiplying by the stone's own coverage cuts the lines off at its outline.
        c = Over(c, new Color(1, 1, 1, 0.55f), Fill(edges - 0.018f) * Fill(d));
        c = Over(c, new Color(1, 1, 1, 0.9f), Fill(Circle(p, new(-0.42f, 0.55f), 0.07f)));
        return c;
    }

    private static Color PaintBulb(Vector2 p, bool lit)
    {
        var c = Color.Clear;
        // The minimum of two distances is the union of the shapes, here a round globe and the neck
        // below it.
        float glass = MathF.Min(Circle(p, new(0, 0.2f), 0.62f), RoundedBox(p, new(0, -0.38f), new(0.3f, 0.25f), 0.08f));
        c = Over(c, Color.FromHex(lit ? "#C98A00" : "#7D8799"), Fill(glass - 0.06f));
        c = Over(c, Color.FromHex(lit ? "#FFD54A" : "#C7CDD8"), Fill(glass));
        c = Over(c, Color.FromHex(lit ? "#FFF2A8" : "#E6E9EF"), Fill(Circle(p, new(-0.18f, 0.38f), 0.22f)));
        // Filament.
        float filament = MathF.Min(Segment(p, new(-0.14f, -0.3f), new(-0.14f, 0.12f)), Segment(p, new(0.14f, -0.3f), new(0.14f, 0.12f)));
        // The crossbar joins the tops of the two posts, making one arch that is filled as a single
        // shape.
        filament = MathF.Min(filament, Segment(p, new(-0.14f, 0.12f), new(0.14f, 0.12f)));
        c = Over(c, Color.FromHex(lit ? "#E07A00" : "#8E96A6"), Fill(filament - 0.035f));
        // Screw base.
        float cap = RoundedBox(p, new(0, -0.7f), new(0.3f, 0.14f), 0.07f);
        // Laid over the glass on purpose: the neck reaches down to y = −0.63 and the cap starts at
        // −0.56, so the cap hides the neck's lower end.
        c = Over(c, Color.FromHex("#5A6B7D"), Fill(cap));
        c = Over(c, Color.FromHex("#8A9BAE"), Fill(RoundedBox(p, new(0, -0.66f), new(0.3f, 0.03f), 0.02f)));
        c = Over(c, Color.FromHex("#3B4A6B"), Fill(RoundedBox(p, new(0, -0.88f), new(0.12f, 0.06f), 0.05f)));
        return c;
    }

    private static Color PaintPlug(Vector2 p)
    {
        var c = Color.Clear;
        float body = RoundedBox(p, new(0, -0.15f), new(0.5f, 0.42f), 0.2f);
        float pins = MathF.Min(RoundedBox(p, new(-0.22f, 0.5f), new(0.08f, 0.24f), 0.05f), RoundedBox(p, new(0.22f, 0.5f), new(0.08f, 0.24f), 0.05f));
        // Segment gives the distance to a bare line; taking 0.1 off makes it a round-ended cord
        // 0.2 thick.
        float cord = Segment(p, new(0, -0.55f), new(0, -0.95f)) - 0.1f;
        // The pins go down first because their lower ends, at y = 0.26, reach into the body, which
        // then covers them.
        c = Over(c, Color.FromHex("#8A9BAE"), Fill(pins));
        // The rim is taken from the union of body and cord, so no dark line appears where they
        // meet.
        c = Over(c, Color.FromHex("#2B3550"), Fill(MathF.Min(body, cord) - 0.05f));
        c = Over(c, Color.FromHex("#FF8A3D"), Fill(MathF.Min(body, cord)));
        c = Over(c, Color.FromHex("#FFB27A"), Fill(RoundedBox(p, new(-0.22f, -0.02f), new(0.1f, 0.2f), 0.08f)));
        return c;
    }

    private static Color PaintSocket(Vector2 p)
    {
        var c = Color.Clear;
        float plate = RoundedBox(p, Vector2.Zero, new(0.82f, 0.82f), 0.28f);
        c = Over(c, Color.FromHex("#2B3550"), Fill(plate - 0.05f));
        c = Over(c, Color.White, Fill(plate));
        c = Over(c, Color.FromHex("#E3E8F0"), Fill(Circle(p, Vector2.Zero, 0.55f)));
        float holes = MathF.Min(RoundedBox(p, new(-0.22f, 0), new(0.07f, 0.2f), 0.06f), RoundedBox(p, new(0.22f, 0), new(0.07f, 0.2f), 0.06f));
        c = Over(c, Color.FromHex("#3B4A6B"), Fill(holes));
        return c;
    }

    private static Color PaintAdMark(Vector2 p)
    {
        var c = Color.Clear;
        float screen = RoundedBox(p, Vector2.Zero, new(0.86f, 0.62f), 0.2f);
        c = Over(c, Color.White, Fill(screen));
        Vector2[] arrow = { new(-0.22f, 0.32f), new(0.36f, 0f), new(-0.22f, -0.32f) };
        // Growing the triangle by 0.04 also rounds its corners.
        c = Over(c, Color.FromHex("#8E44EF"), Fill(Polygon(p, arrow) - 0.04f));
        return c;
    }

    private static Color PaintBag(Vector2 p)
    {
        // A shopping bag: a body a little wider at the bottom, a rope handle and a folded top edge.
        var c = Color.Clear;
        Vector2[] body = { new(-0.52f, 0.28f), new(0.52f, 0.28f), new(0.62f, -0.72f), new(-0.62f, -0.72f) };
        float bodyD = Polygon(p, body) - 0.06f;
        // The absolute value turns the disc into a ring: points within 0.06 of the circle of
        // radius 0.3 are inside.
        float handle = MathF.Abs(Circle(p, new(0, 0.3f), 0.3f)) - 0.06f;
        // The maximum of two distances is their intersection. The second is negative above y =
        // 0.3, so only the upper half of the ring remains as the handle.
        handle = MathF.Max(handle, -(p.Y - 0.3f));
        c = Over(c, Color.White, Fill(handle));
        c = Over(c, Color.White, Fill(bodyD));
        // Intersects the body with the half-plane above y = 0.12, which tints just the top strip.
        c = Over(c, Color.FromHex("#C9D8FA"), Fill(MathF.Max(bodyD, -(p.Y - 0.12f))));
        // A star on the bag: the shop sells something special.
        c = Over(c, Color.FromHex("#FFD23F"), Fill(Star(p - new Vector2(0, -0.28f), 0.26f, 0.11f)));
        return c;
    }

    private static float Star(Vector2 p, float outer, float inner)
    {
        float best = float.MaxValue;
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps by 36 degrees, with outer tips at even indices and
            // inner notches at odd ones. Index 0 is therefore the top tip at (0, outer).
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // A star is not convex: inside when inside any of its five kites around the centre.
        for (int i = 0; i < 10; i += 2)
        {
            // Adding 9 modulo 10 steps back by one without going negative: for the top tip the
            // neighbours are points 9 and 1.
            Vector2[] kite = { Vector2.Zero, points[(i + 9) % 10], points[i], points[(i + 1) % 10] };
            best = MathF.Min(best, Polygon(p, kite));
        }
        return best;
    }

    private static Color PaintPhone(Vector2 p)
    {
        var c = Color.Clear;
        float body = RoundedBox(p, Vector2.Zero, new(0.3f, 0.56f), 0.12f);
        c = Over(c, Color.White, Fill(body));
        c = Over(c, Color.FromHex("#5B8DEF"), Fill(RoundedBox(p, new(0, 0.04f), new(0.2f, 0.4f), 0.05f)));
        // Buzz marks on both sides.
        for (int side = -1; side <= 1; side += 2)
        {
            // The side is −1 or 1, which mirrors the marks. The outer mark is shorter, 0.4 against
            // 0.6, so the buzz seems to fade outwards.
            float x1 = side * 0.5f, x2 = side * 0.7f;
            float wave = MathF.Min(Segment(p, new(x1, 0.3f), new(x1, -0.3f)), Segment(p, new(x2, 0.2f), new(x2, -0.2f)));
            c = Over(c, Color.White, Fill(wave - 0.05f));
        }
        return c;
    }

    private static Color PaintCheck(Vector2 p)
    {
        // Both strokes share the corner point and are joined before 0.13 is taken off, giving one
        // tick 0.26 thick with round ends.
        float d = MathF.Min(Segment(p, new(-0.5f, 0.02f), new(-0.14f, -0.38f)), Segment(p, new(-0.14f, -0.38f), new(0.55f, 0.42f))) - 0.13f;
        return Over(Color.Clear, Color.White, Fill(d));
    }

    private static Color PaintPlay(Vector2 p)
    {
        Vector2[] arrow = { new(-0.45f, 0.62f), new(0.62f, 0f), new(-0.45f, -0.62f) };
        return Over(Color.Clear, Color.White, Fill(Polygon(p, arrow) - 0.08f));
    }

    private static Color PaintGear(Vector2 p)
    {
        // Eight square teeth round a wheel, with a hole through its middle.
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        float sector = MathF.Tau / 8f;
        float local = angle - sector * MathF.Round(angle / sector);
        var q = new Vector2(r * MathF.Cos(local), r * MathF.Sin(local));
        float tooth = RoundedBox(q, new Vector2(0.7f, 0), new Vector2(0.17f, 0.15f), 0.05f);
        float wheel = MathF.Min(Circle(p, Vector2.Zero, 0.6f), tooth);
        float shape = MathF.Max(wheel, -Circle(p, Vector2.Zero, 0.24f));
        return Over(Color.Clear, Color.White, Fill(shape));
    }

    // ---------- distance helpers ----------

    /// <summary>Coverage of a shape from its signed distance, smoothed over about one pixel.</summary>
    private static float Fill(float distance)
    {
        const float pixel = 2f / Size;
        // With Size at 160 a pixel is 0.0125 wide. A distance of 0 gives 0.5, 0.00625 inside gives
        // 1 and 0.00625 outside gives 0.
        return Math.Clamp(0.5f - distance / pixel, 0f, 1f);
    }

    private static Color Over(Color below, Color above, float coverage)
    {
        // Blends with colours not premultiplied by alpha, so Mix divides by the resulting alpha.
        // White at coverage 0.5 over a clear pixel gives alpha 0.5 and still pure white, which
        // keeps dark fringes off the icon edges.
        float a = above.A * coverage;
        float outA = a + below.A * (1 - a);
        // Both layers are fully transparent here, and the division in Mix would be by zero.
        if (outA <= 0f) return Color.Clear;
        float Mix(float top, float bottom) => (top * a + bottom * below.A * (1 - a)) / outA;
        return new Color(Mix(above.R, below.R), Mix(above.G, below.G), Mix(above.B, below.B), outA);
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        // The half size includes the rounded corners, so the radius must not exceed the smaller
        // half. For half (0.3, 0.14) and radius 0.07, a point 0.3 to the right of the centre gives
        // q = (0.07, −0.07) and a distance of 0, exactly on the edge.
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping keeps the nearest point between the two ends. The ends must differ, since equal
        // ones would divide zero by zero. The result is never negative, so callers subtract half a
        // thickness to get a filled stroke.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a convex polygon given counter-clockwise or clockwise.</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        // Distances stay squared through the loop, so a single square root at the end is enough.
        // The array needs at least one point, because v[0] is read at once.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i and starts at the last vertex, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Comparing with >= at one end and < at the other counts a vertex shared by two edges
            // only once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // The sign flips whenever a horizontal ray from p crosses this edge. An odd number of
            // crossings leaves it at −1, which marks the inside.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
