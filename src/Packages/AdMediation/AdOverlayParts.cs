using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Packages.AdMediation;

/// <summary>What the ad overlay needs beyond the common UI builders.</summary>
internal static class AdOverlayParts
{
    // The network's own creatives are shown again at every refresh; their initials are worked out once.
    private static readonly string[] KnownInitials = HouseAdCreative.All.Select(c => Initials(c.Title)).ToArray();

    /// <summary>The initials of a creative's title, as <see cref="Initials(string)"/>.</summary>
    public static string InitialsOf(HouseAdCreative creative)
    {
        var all = HouseAdCreative.All;
        for (int i = 0; i < all.Count; i++)
            if (ReferenceEquals(all[i], creative)) return KnownInitials[i];
        return Initials(creative.Title);
    }

    /// <summary>The two capitals a creative's icon shows ("Copper Quest" → "CQ").</summary>
    public static string Initials(string title)
    {
        Span<char> letters = stackalloc char[2];
        int n = 0;
        foreach (var word in title.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (n < 2) letters[n++] = char.ToUpperInvariant(word[0]);
        return new string(letters[..n]);
    }

    /// <summary>A darker or lighter version of a colour, keeping its alpha.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
}
