using Engine.UI;

namespace Packages.AdMediation;

/// <summary>
/// What the network puts on screen, above the game and its fades: the banner, the full-screen
/// card and the debugging view, each kept in step with the client every frame on real time.
/// Made by the client the first time it has something to show; it survives scene loads.
/// </summary>
public sealed class HouseAdsOverlay : Behaviour, ILateUpdate
{
    /// <summary>Above the game's screens and the screen fades; below the debug console.</summary>
    public const int AdsSortOrder = 2000;
    /// <summary>Above the debug console, which opens it.</summary>
    public const int DebuggerSortOrder = 3500;

    private HouseAdsClient client = null!;

    public BannerView Banner { get; private set; } = null!;
    public AdCardView Card { get; private set; } = null!;
    public MediationDebuggerView Debugger { get; private set; } = null!;

    internal static HouseAdsOverlay Create(HouseAdsClient client)
    {
        var root = new SceneObject("House Ads Overlay");
        SceneObject.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<HouseAdsOverlay>();
        overlay.client = client;

        var ads = new SceneObject("Advertisements", root.Transform);
        ads.AddComponent<Canvas>().SortOrder = AdsSortOrder;
        overlay.Banner = new SceneObject("Banner", ads.Transform).AddComponent<BannerView>();
        overlay.Banner.Build(client);
        overlay.Card = new SceneObject("Card", ads.Transform).AddComponent<AdCardView>();
        overlay.Card.Build(client);
        overlay.Card.SceneObject.SetActive(false);

        var debug = new SceneObject("Mediation Debugger", root.Transform);
        debug.AddComponent<Canvas>().SortOrder = DebuggerSortOrder;
        overlay.Debugger = new SceneObject("View", debug.Transform).AddComponent<MediationDebuggerView>();
        overlay.Debugger.Build(client);
        overlay.Refresh();
        return overlay;
    }

    // After the frame's updates, so a card shown this frame is drawn this frame.
    public void LateUpdate() => Refresh();

    internal void Refresh()
    {
        Banner.Refresh(client.Banner);
        Card.Refresh(client.Card, client.RealTime);
        Debugger.Refresh();
    }
}
