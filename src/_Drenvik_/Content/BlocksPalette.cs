/*
 * Creates the materials when a palette is constructed and returns the same instance on each read,
 * because the properties are set by initialisers and have no setters. BlocksTemplates.Register
 * makes a single palette and passes it to the track, level object and generated-level
 * registrations, so pieces built from different templates draw with the same material objects. A
 * second palette would hold separate instances, even with matching names and colours.
 */
using Engine.Rendering;

namespace _Drenvik_.Content;

/// <summary>The level's materials: one set per run, shared by every template that uses them.</summary>
public sealed class BlocksPalette
{
    // A mid-tone lane: light cables read against it as well as dark ones, and shadows show on it.
    public Material TrackTop { get; } = new("track", Color.FromHex("#5A6690")) { Smoothness = 0.15f };
    public Material TrackSide { get; } = new("trackSide", Color.FromHex("#3F4869")) { Smoothness = 0.1f };
    public Material Border { get; } = new("border", Color.FromHex("#8FD3C8")) { Smoothness = 0.25f };
    public Material FinishTop { get; } = new("finishTop", Color.FromHex("#6E5C99")) { Smoothness = 0.2f };

    public Material Steel { get; } = new("steel", Color.FromHex("#D5DEE7")) { Smoothness = 0.95f };
    public Material DarkSteel { get; } = new("steelDark", Color.FromHex("#56606C")) { Smoothness = 0.6f };
    /// <summary>
    /// A faint emission weighted to red (0.12 against 0.02) keeps the hue from going black in
    /// shadow.
    /// </summary>
    public Material Danger { get; } = new("danger", Color.FromHex("#FF5A5F")) { Smoothness = 0.5f, Emission = new Color(0.12f, 0.02f, 0.02f) };
    /// <summary>The hazards' marks with "clear hazards" on: black and white, so they read without colour.</summary>
    public Material HazardBlack { get; } = new("hazardBlack", Color.FromHex("#15171C")) { Smoothness = 0.3f };
    public Material HazardWhite { get; } = new("hazardWhite", Color.FromHex("#F6F6F2")) { Smoothness = 0.3f, Emission = new Color(0.25f, 0.25f, 0.25f) };
    public Material Wood { get; } = new("wood", Color.FromHex("#C98B5A")) { Smoothness = 0.3f };
    public Material Post { get; } = new("post", Color.FromHex("#8FA3B8")) { Smoothness = 0.4f };

    public Material Food { get; } = new("food", Color.FromHex("#FFB03B")) { Smoothness = 0.6f, Emission = new Color(0.08f, 0.04f, 0f) };
    /// <summary>
    /// Emits about nine times as much red as Food (0.75 against 0.08), so it reads as lit rather
    /// than merely coloured.
    /// </summary>
    public Material FoodGlow { get; } = new("foodGlow", Color.FromHex("#FFE27A")) { Smoothness = 0.9f, Emission = new Color(0.75f, 0.55f, 0.12f) };
    public Material FoodCap { get; } = new("foodCap", Color.FromHex("#5A6B7D")) { Smoothness = 0.7f };
    /// <summary>
    /// Built from floats because the colour needs an alpha, 0.28, for the transparent surface to
    /// blend with.
    /// </summary>
    public Material Halo { get; } = new("halo", new Color(1f, 0.9f, 0.55f, 0.28f)) { Shader = ShaderKind.Unlit, Surface = SurfaceType.Transparent };

    public Material Gem { get; } = new("gem", Color.FromHex("#4FC3FF")) { Smoothness = 0.95f, Emission = new Color(0.06f, 0.16f, 0.26f) };

    public Material SocketBody { get; } = new("socket", Color.FromHex("#FAFAF7")) { Smoothness = 0.55f };
    public Material SocketHole { get; } = new("socketHole", Color.FromHex("#2B2F3A")) { Smoothness = 0.2f };
    /// <summary>
    /// Shares Food's base colour but is its own material, so either can be retuned without changing
    /// the other.
    /// </summary>
    public Material SocketRing { get; } = new("socketRing", Color.FromHex("#FFB03B")) { Smoothness = 0.6f, Emission = new Color(0.1f, 0.05f, 0f) };
    public Material SignBoard { get; } = new("signBoard", Color.FromHex("#2F3A4B")) { Smoothness = 0.3f };
    public Material SignDigits { get; } = new("signDigits", Color.FromHex("#FFD54A")) { Shader = ShaderKind.Unlit };
    public Material Rail { get; } = new("rail", Color.FromHex("#9AA8B6")) { Smoothness = 0.8f };
    /// <summary>
    /// See-through like Halo, at alpha 0.22, but keeps the default shader instead of the unlit one.
    /// </summary>
    public Material Glass { get; } = new("glass", new Color(0.75f, 0.92f, 1f, 0.22f)) { Surface = SurfaceType.Transparent, Smoothness = 0.95f };
    public Material Spark { get; } = new("spark", Color.FromHex("#FFF3B0")) { Shader = ShaderKind.Unlit };
}
