using Engine.Rendering;

namespace Packages.Joystick;

/// <summary>The joystick's default look, painted once: a soft ring with a faint fill, and a soft knob.</summary>
public static class JoystickSprites
{
    private static Sprite? ring, knob;

    /// <summary>A white ring near the rim around a faint dark disc, edged by a soft shadow so it reads on light ground too.</summary>
    public static Sprite Ring => ring ??= Sprite.FromTexture(new Texture("Joystick Ring", 160, 160) { Repeat = false }.Fill((u, v) =>
    {
        float d = Distance(u, v);
        float band = 1f - Smooth(0.035f, 0.07f, MathF.Abs(d - 0.86f));
        float shadow = 0.35f * (1f - Smooth(0.05f, 0.13f, MathF.Abs(d - 0.86f)));
        float fill = 0.3f * (1f - Smooth(0.8f, 0.86f, d));
        var dark = new Color(0.08f, 0.11f, 0.18f, MathF.Max(shadow, fill));
        var c = Color.Lerp(dark, Color.White, band);
        return c with { A = MathF.Max(band, dark.A) };
    }), name: "Joystick Ring");

    /// <summary>A white knob, a little brighter towards its middle, with a soft dark rim.</summary>
    public static Sprite Knob => knob ??= Sprite.FromTexture(new Texture("Joystick Knob", 128, 128) { Repeat = false }.Fill((u, v) =>
    {
        float d = Distance(u, v);
        float shade = 0.88f + 0.12f * (1f - d * d);
        float body = 1f - Smooth(0.78f, 0.84f, d);
        float rim = 0.3f * (1f - Smooth(0.84f, 1f, d));
        var c = Color.Lerp(new Color(0.08f, 0.11f, 0.18f), new Color(shade, shade, shade), body);
        return c with { A = MathF.Max(body, rim) };
    }), name: "Joystick Knob");

    /// <summary>Distance from the centre, 1 at the middle of each edge.</summary>
    private static float Distance(float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        return MathF.Sqrt(dx * dx + dy * dy) * 2f;
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
