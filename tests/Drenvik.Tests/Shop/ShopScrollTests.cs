using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Skins;
using _Drenvik_.Scripts.UI.Shop;
using Drenvik.Tests.Skins;
using Engine.UI;
using Tovask.Scripts.Systems.CurrencySystem;

namespace Drenvik.Tests.Shop;

/// <summary>A skin won in the hidden rows of the grid is scrolled into view, and the grid shows that it scrolls.</summary>
public sealed class ShopScrollTests : IDisposable
{
    private readonly SkinProcess process;
    private readonly ShopScreen shop;

    public ShopScrollTests()
    {
        // Nine common skins: three rows, the last of them under the RANDOM buttons; only the very last is locked.
        process = new SkinProcess(() => Enumerable.Range(0, 9)
            .Select(i => (SkinSettings)SkinProcess.Skin<CommonSkinSettings>("Common " + i, i == 0 ? EItemState.Selected : i == 8 ? EItemState.Locked : EItemState.Unlocked, 100))
            .ToArray());
        process.Host.FrameTime = 0.05;
        SkinsShopTemplates.Register(process.Host.Runtime.Templates);
        var canvas = new SceneObject("UI");
        canvas.AddComponent<Canvas>();
        shop = SceneObject.Instantiate(process.Host.Runtime.Templates.Get(SkinsShopTemplates.Shop), canvas.Transform).GetComponent<ShopScreen>()!;
        process.Host.RunFrame();
    }

    public void Dispose() => process.Dispose();

    [Fact]
    public void The_skin_won_in_the_hidden_row_is_scrolled_into_view_and_the_bar_shows_the_grid_scrolls_beside_the_gems_to_spend()
    {
        GameCurrencyManager.CurrencyAmount = 100;
        shop.Show();
        process.Host.RunFor(0.6);
        var view = shop.commonView!.GetComponent<RectTransform>()!.ScreenRect;
        var last = shop.Buttons[8].GetComponent<RectTransform>()!;
        Assert.True(last.ScreenRect.Y + last.ScreenRect.Height > view.Y + view.Height + 1, "the last row should start out of view");
        var thumb = shop.commonView.GetComponent<ScrollView>()!.VerticalThumb!;
        Assert.True(thumb.SceneObject.ActiveInHierarchy);

        // The gems to spend show on the card (the counter above lies under the shop's dim).
        var wallet = shop.GetComponentInChildren<ShopGemCount>()!;
        Assert.Equal("100", wallet.label!.Value);

        shop.OnUnlockWithCurrencyButtonClick();
        process.Host.RunFor(0.6);
        Assert.Equal("0", wallet.label.Value);
        Assert.Equal(EItemState.Selected, SkinProcess.Find("Common 8").State);
        var won = last.ScreenRect;
        Assert.True(won.Y >= view.Y - 1 && won.Y + won.Height <= view.Y + view.Height + 1, $"the skin won at {won} is not within the grid {view}");
    }
}
