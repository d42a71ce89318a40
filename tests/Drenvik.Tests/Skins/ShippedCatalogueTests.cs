/*
 * Checks the skins the game really ships, as loaded by a GameProcess, rather than ones made up for
 * a test. It guards what an edit to the catalogue can break: the minimum counts, the single
 * default skin, unique names, known bulb materials, positive prices and distinct pictures.
 */
using _Drenvik_.Scripts.Game.Skins;
using Drenvik.Tests.Support;

namespace Drenvik.Tests.Skins;

public sealed class ShippedCatalogueTests : IDisposable
{
    private static readonly string[] LightingBulbMaterials = { "yellow", "skins_TEX", "pink", "turquoise", "yellowTransparent" };

    private readonly GameProcess process = new();

    public void Dispose() => process.Dispose();

    [Fact]
    public void The_catalogue_has_nine_common_and_six_rare_skins_with_one_selected_common_first()
    {
        var all = SkinManager.SkinSettings;

        // A lower bound, so adding skins does not break the test.
        Assert.True(SkinManager.GetCommonSkinSettings().Count >= 9);
        Assert.True(SkinManager.GetRareSkinSettings().Count >= 6);
        var selected = Assert.Single(all, s => s.DefaultState == EItemState.Selected);
        Assert.Same(selected, SkinManager.CurrentSkinSettings);
        Assert.IsType<CommonSkinSettings>(all[0]);
        // Ordinal comparison treats names that differ only in case as different.
        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.All(all, s => Assert.Contains(s.Look.BulbMaterialName, LightingBulbMaterials));
        Assert.All(all, s => Assert.True(s.Price > 0));
    }

    [Fact]
    public void Every_skin_has_its_own_pictures()
    {
        var previews = new HashSet<string>();
        foreach (var skin in SkinManager.SkinSettings)
        {
            var preview = skin.PreviewSprite!.Texture!;
            Assert.NotNull(skin.OpenedIcon!.Texture);
            Assert.NotNull(skin.ClosedIcon!.Texture);
            // Reading the sprite a second time must give the same texture object, not a newly made
            // one.
            Assert.Same(preview, skin.PreviewSprite.Texture);
            // Add returns false for a hash already in the set, so two skins with identical preview
            // pixels fail even when their textures are separate objects.
            Assert.True(previews.Add(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(preview.Pixels))), $"{skin.Name} looks like another skin");
        }
    }
}
