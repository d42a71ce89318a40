using Engine.Content;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Utilities;

namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>
/// The skin catalogue: every skin in the resources folder "Skins", loaded once at launch with its
/// saved state. Keeps exactly the chosen skin selected, announces the current skin on the bus and
/// saves every skin's state when the application goes offline.
/// </summary>
public static class SkinManager
{
    public const string ResourcesFolder = "Skins";

    /// <summary>The skin a new player's cable wears (its default state is Selected); first in the catalogue, so its price is also the random unlock's.</summary>
    public const string DefaultSkinPath = ResourcesFolder + "/Common/01 Classic";

    private static readonly List<SkinSettings> skinSettings = new();
    private static readonly Action<ShopItem> itemWasSelected = ItemWasSelected;
    private static readonly GoToOfflineDelegate saver = Save;

    /// <summary>The skin the cable wears; null until a selected skin exists.</summary>
    public static SkinSettings? CurrentSkinSettings { get; private set; }

    /// <summary>Every skin, in the order the resource loader returns them (by path).</summary>
    public static IReadOnlyList<SkinSettings> SkinSettings => skinSettings;

    [InvokeOnAppLaunch(typeof(OfflineManager))]
    private static void Init()
    {
        skinSettings.AddRange(Resources.LoadAll<SkinSettings>(ResourcesFolder));
        ReportDuplicateNames();
        foreach (var skin in skinSettings)
        {
            skin.Initialize();
            skin.Selected += itemWasSelected;
            if (skin.State == EItemState.Selected) CurrentSkinSettings = skin;
        }
        OfflineManager.OnGoToOffline += saver;
    }

    /// <summary>
    /// The catalogue's own sense, for the content check: exactly one skin starts Selected, the cable of a new
    /// player. With none (the default skin itself missing is reported on its own) the cable is the plain default
    /// one; with several the last in the catalogue wins, which a copied skin file that kept "Selected" would be.
    /// </summary>
    public static IEnumerable<ContentError> DefaultSelectionProblems(IReadOnlyList<(string Path, DataAsset Asset)> assets)
    {
        var skins = assets.Where(a => a.Asset is SkinSettings).ToList();
        var selected = skins.Where(a => ((SkinSettings)a.Asset).DefaultState == EItemState.Selected).ToList();
        if (selected.Count == 0 && skins.Any(a => a.Path == DefaultSkinPath))
            yield return new ContentError("Resources/" + ResourcesFolder + "/", "", "defaultState",
                "no skin starts Selected: a new player's cable is the plain default one until they pick a skin");
        for (int i = 1; i < selected.Count; i++)
            yield return new ContentError("Resources/" + selected[i].Path + ".json", "", "defaultState",
                $"is Selected, as is Resources/{selected[0].Path}.json: one skin starts Selected, and a new player would get the last of them");
    }

    public static List<SkinSettings> GetCommonSkinSettings() => OfExactClass(typeof(CommonSkinSettings));

    public static List<SkinSettings> GetRareSkinSettings() => OfExactClass(typeof(RareSkinSettings));

    /// <summary>True when no skin of exactly this class is locked (also when there is none).</summary>
    public static bool AllSkinsAreUnlockedOfType(Type type)
    {
        foreach (var skin in skinSettings)
            if (skin.GetType() == type && skin.State == EItemState.Locked) return false;
        return true;
    }

    /// <summary>True when some skin of any kind is locked and affordable now (the menu's exclamation mark).</summary>
    public static bool ExistsItemToBuy()
    {
        foreach (var skin in skinSettings)
            if (skin.CanBeOpenedWithCurrency) return true;
        return false;
    }

    public static void CheckForLockedItems(Type type)
    {
        if (AllSkinsAreUnlockedOfType(type)) PubSubManager.Publish(new AllSkinsUnlockedOfType(type));
    }

    /// <summary>The first skin of the catalogue, whose price is the price of a random common unlock.</summary>
    public static SkinSettings? FirstSkin => skinSettings.Count > 0 ? skinSettings[0] : null;

    private static void ItemWasSelected(ShopItem shopItem)
    {
        // Skins after the chosen one are demoted after the event: listeners see the new current skin first.
        foreach (var skin in skinSettings)
        {
            if (ReferenceEquals(skin, shopItem))
            {
                CurrentSkinSettings = skin;
                PubSubManager.Publish(new CableSkinChanged());
            }
            else
            {
                skin.Deselect();
            }
        }
    }

    /// <summary>Every skin's state to the save (on going offline, and when progress is earned).</summary>
    internal static void SaveAll() => Save();

    private static void Save()
    {
        foreach (var skin in skinSettings) skin.Save();
    }

    private static List<SkinSettings> OfExactClass(Type type)
    {
        var result = new List<SkinSettings>();
        foreach (var skin in skinSettings)
            if (skin.GetType() == type) result.Add(skin);
        return result;
    }

    private static void ReportDuplicateNames()
    {
        var seen = new Dictionary<string, SkinSettings>(StringComparer.Ordinal);
        foreach (var skin in skinSettings)
        {
            if (seen.TryGetValue(skin.Name, out var first))
                Log.Error($"The skins \"{first.Path}\" and \"{skin.Path}\" are both named \"{skin.Name}\": they share one saved state. Give each skin its own name.");
            else
                seen.Add(skin.Name, skin);
        }
    }

    internal static void ResetForNewProcess()
    {
        foreach (var skin in skinSettings) skin.Selected -= itemWasSelected;
        OfflineManager.OnGoToOffline -= saver;
        skinSettings.Clear();
        CurrentSkinSettings = null;
    }
}
