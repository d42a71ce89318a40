namespace Packages.AdMediation;

/// <summary>One of the network's house advertisements: what its card and banner show.</summary>
public sealed record HouseAdCreative(string Title, string Tagline, string CallToAction, Engine.Rendering.Color Background, Engine.Rendering.Color Accent)
{
    /// <summary>The house advertisements the simulated network rotates through.</summary>
    public static readonly IReadOnlyList<HouseAdCreative> All = new[]
    {
        new HouseAdCreative("Copper Quest", "Wire the whole city before sunrise.", "Play free", Engine.Rendering.Color.FromHex("#1E3A5F"), Engine.Rendering.Color.FromHex("#F2A541")),
        new HouseAdCreative("Socket Saga", "A thousand plugs. One perfect fit.", "Install", Engine.Rendering.Color.FromHex("#3D1E5F"), Engine.Rendering.Color.FromHex("#5FE0B7")),
        new HouseAdCreative("Volt Runner", "Outrun the blackout in endless lanes.", "Get it now", Engine.Rendering.Color.FromHex("#5F1E2C"), Engine.Rendering.Color.FromHex("#FFD23F")),
        new HouseAdCreative("Bulb Garden", "Grow light, one lamp at a time.", "Try it", Engine.Rendering.Color.FromHex("#1E5F3A"), Engine.Rendering.Color.FromHex("#FFF1A8")),
    };
}
