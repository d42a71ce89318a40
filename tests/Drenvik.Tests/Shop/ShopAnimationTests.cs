/*
 * Measures the shop's animations by stepping the host in 0.01 s frames and reading positions,
 * alpha and scales. The constructor builds a shop with twenty common skins and one rare, runs one
 * frame and stores the resting pose before anything is shown. Tests then open, close or switch
 * tabs and look just before and just after the moment a motion should end. Values read straight
 * after a call, with no frame between, check what the call sets at once.
 */
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Skins;
using _Drenvik_.Scripts.UI.Shop;
using Drenvik.Tests.Skins;
using Engine.UI;

namespace Drenvik.Tests.Shop;

/// <summary>The shop's motion on 0.01 s frames: slide and fade on opening and closing, the grid's pop-in, the highlight.</summary>
public sealed class ShopAnimationTests : IDisposable
{
    private const double Frame = 0.01;
    private const int Skins = 20;

    private readonly SkinProcess process;
    private readonly ShopScreen shop;
    private readonly ShopScreenAnimationController animation;
    private readonly float restingY;
    private readonly float restingAlpha;

    public ShopAnimationTests()
    {
        // The first common skin is selected and the others locked. The rare one is appended so
        // that the rare tab has a button to animate.
        process = new SkinProcess(() => Enumerable.Range(0, Skins)
            .Select(i => (SkinSettings)SkinProcess.Skin<CommonSkinSettings>("Skin " + i, i == 0 ? EItemState.Selected : EItemState.Locked))
            .Append(SkinProcess.Skin<RareSkinSettings>("Rare", EItemState.Locked))
            .ToArray());
        process.Host.FrameTime = Frame;
        SkinsShopTemplates.Register(process.Host.Runtime.Templates);
        var canvas = new SceneObject("UI");
        canvas.AddComponent<Canvas>();
        shop = SceneObject.Instantiate(process.Host.Runtime.Templates.Get(SkinsShopTemplates.Shop), canvas.Transform).GetComponent<ShopScreen>()!;
        animation = shop.GetComponent<ShopScreenAnimationController>()!;
        process.Host.RunFrame();
        // Must be read before the first Show, which moves the panel and clears the alpha; later
        // checks measure both ends of the motion from these values.
        restingY = Panel.LocalPosition.Y;
        restingAlpha = animation.backgroundImage!.Color.A;
    }

    public void Dispose() => process.Dispose();

    private Transform Panel => animation.shopCollectionTransform!;
    private float Alpha => animation.backgroundImage!.Color.A;

    /// <summary>
    /// Takes a duration from now, not a point in time, so calls add up: 0.36 and then 0.03 arrive
    /// at 0.39 s.
    /// </summary>
    private void RunUntil(double seconds) => process.Host.RunFor(seconds);

    [Fact]
    public void Opening_slides_the_panel_up_in_half_a_second_and_fades_the_background_in_three_quarters_of_that()
    {
        shop.Show();
        Assert.Equal(restingY - ShopScreenAnimationController.SlideDistance, Panel.LocalPosition.Y, 2);
        Assert.Equal(0f, Alpha, 3);

        // The fade should last 0.75 * 0.5 = 0.375 s, so it is unfinished at 0.36 s and complete at
        // 0.39 s, while the slide still runs. At 0.51 s the slide has ended too.
        RunUntil(0.36);
        Assert.InRange(Alpha, 0.01f, restingAlpha - 0.001f);
        RunUntil(0.03);
        Assert.Equal(restingAlpha, Alpha, 3);
        Assert.True(Panel.LocalPosition.Y < restingY - 0.01f, "the slide ended early");
        RunUntil(0.12);
        Assert.Equal(restingY, Panel.LocalPosition.Y, 2);

        // Opened again while shown: both start over from their far ends.
        shop.Show();
        Assert.Equal(restingY - ShopScreenAnimationController.SlideDistance, Panel.LocalPosition.Y, 2);
        Assert.Equal(0f, Alpha, 3);
    }

    [Fact]
    public void Closing_slides_the_panel_down_fades_the_background_out_and_deactivates_the_shop_after_half_a_second()
    {
        shop.Show();
        RunUntil(0.6);

        shop.Hide();
        RunUntil(0.36);
        Assert.True(Alpha > 0.001f, "the fade ended early");
        RunUntil(0.03);
        Assert.Equal(0f, Alpha, 3);
        // Reaches 0.46 s, when the shop must still be active and sliding; the next 0.05 s pass the
        // half second and it must be gone.
        RunUntil(0.07);
        Assert.True(shop.SceneObject.ActiveSelf);
        Assert.True(Panel.LocalPosition.Y > restingY - ShopScreenAnimationController.SlideDistance + 0.01f, "the slide ended early");
        RunUntil(0.05);
        Assert.False(shop.SceneObject.ActiveSelf);
        Assert.Equal(restingY - ShopScreenAnimationController.SlideDistance, Panel.LocalPosition.Y, 2);

        // The next opening starts from the resting pose again, not from where the close left it.
        shop.Show();
        RunUntil(0.6);
        Assert.Equal(restingY, Panel.LocalPosition.Y, 2);
        Assert.Equal(restingAlpha, Alpha, 3);
    }

    [Fact]
    public void The_buttons_pop_in_one_after_another_the_kth_from_k_intervals_for_a_fifth_of_a_second()
    {
        var content = animation.commonViewContentTransform!;
        Assert.Equal(Skins, content.ChildCount);
        var started = new double?[Skins];
        var ended = new double?[Skins];

        shop.Show();
        for (int i = 0; i < Skins; i++) Assert.Equal(0f, content.GetChild(i).LocalScale.X);
        double t = 0;
        // The twentieth button starts at 20 * 0.05 = 1.0 s and ends at 1.2 s, so 1.3 s covers the
        // whole grid.
        while (t < 1.3)
        {
            process.Host.RunFrame();
            t += Frame;
            for (int i = 0; i < Skins; i++)
            {
                float scale = content.GetChild(i).LocalScale.X;
                // The ??= keeps the first frame in which the condition held; later frames leave it
                // alone. A button that never moved stays null and fails below.
                if (scale > 0f) started[i] ??= t;
                if (scale >= 0.9999f) ended[i] ??= t;
            }
        }

        for (int i = 0; i < Skins; i++)
        {
            // Index 0 is the first button and starts after one interval, at 0.05 s; index 3 starts
            // at 0.2 s and ends at 0.4 s.
            double start = (i + 1) * 0.05;
            // A tween is first seen moving in the first frame that ends after its start.
            Assert.InRange(started[i]!.Value, start, start + Frame + 1e-6);
            Assert.InRange(ended[i]!.Value, start + 0.2 - 1e-6, start + 0.2 + Frame + 1e-6);
        }
    }

    [Fact]
    public void Switching_tabs_scales_the_new_tabs_buttons_to_zero_at_once_and_pops_them_in_again()
    {
        shop.Show();
        // Waits past the 1.2 s pop-in of the whole grid, so a zero scale seen later comes from the
        // tab switch and not from the opening.
        RunUntil(1.5);

        shop.OnRareButtonPressed();
        var rare = animation.rareViewContentTransform!.GetChild(0);
        Assert.Equal(0f, rare.LocalScale.X);
        // The rare tab's first button should run from 0.05 to 0.25 s.
        RunUntil(0.3);
        Assert.Equal(1f, rare.LocalScale.X, 4);

        shop.OnCommonButtonPressed();
        Assert.All(Enumerable.Range(0, Skins), i => Assert.Equal(0f, animation.commonViewContentTransform!.GetChild(i).LocalScale.X));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_second_highlight_within_a_fifth_of_a_second_does_not_extend_the_first(float timeScale)
    {
        var button = shop.Buttons[3];
        var frame = button.highlight!.SceneObject;
        // Highlights count unscaled time: a full-screen advertisement (time scale 0) does not hold them.
        process.Host.Runtime.Time.TimeScale = timeScale;

        button.DoHighlight();
        Assert.True(frame.ActiveSelf);
        RunUntil(0.1);
        button.DoHighlight();
        // At 0.18 s the first highlight still shows and at 0.21 s it is over. If the second call
        // at 0.1 s had restarted it, it would last until 0.3 s.
        RunUntil(0.08);
        Assert.True(frame.ActiveSelf);
        RunUntil(0.03);
        Assert.False(frame.ActiveSelf);
    }
}
