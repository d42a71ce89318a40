/*
 * Plays bursts of three coins on a headless host that steps time in 0.01 s frames. The constructor
 * builds an inactive screen, hands the animator its coins and destination, then shows it. The
 * tests call PlayAnimation, run the host for short stretches and read the coin transforms in
 * between, so the stretches add up to the time since the burst.
 */
using System.Numerics;
using _Drenvik_.Scripts.UI;
using Engine.Hosting;
using Engine.UI;

namespace Drenvik.Tests.Screens;

public sealed class AddCurrencyAnimatorTests
{
    private readonly HeadlessHost host = new(frameTime: 0.01);
    private readonly AddCurrencyAnimator animator;
    private readonly Transform destination;

    public AddCurrencyAnimatorTests()
    {
        // Fixes the random sequence, so scatter drawn from GameRandom repeats from run to run.
        GameRandom.InitState(7);
        var root = new SceneObject("Screen");
        root.SetActive(false);
        destination = new SceneObject("Currency", root.Transform).Transform;
        destination.Position = new Vector3(900, 1800, 0);
        animator = root.AddComponent<AddCurrencyAnimator>();
        animator.currencyImages = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var coin = new SceneObject("Coin " + i, root.Transform).AddComponent<Image>();
            coin.Transform.LocalPosition = new Vector3(100 * i, 50, 2);
            coin.Transform.LocalScale = Vector3.Zero;
            animator.currencyImages[i] = coin;
        }
        animator.destination = destination;
        root.SetActive(true);
    }

    private Transform Coin(int i) => animator.currencyImages[i].Transform;

    [Fact]
    public void Coins_scatter_around_their_places_pop_in_turn_then_fly_home_and_vanish_by_0_85_s_plus_their_stagger()
    {
        animator.PlayAnimation();
        for (int i = 0; i < 3; i++)
        {
            // Measured from the coin's own resting place, (200, 50, 2) for coin 2, so a scatter
            // around a shared point would fall outside the ranges.
            var offset = Coin(i).LocalPosition - new Vector3(100 * i, 50, 2);
            Assert.InRange(offset.X, -100f, 100f);
            Assert.InRange(offset.Y, -150f, 149f);
            Assert.Equal(MathF.Round(offset.Y), offset.Y);
            Assert.Equal(0f, offset.Z);
        }

        host.RunFor(0.04);
        Assert.True(Coin(0).LocalScale.X > 0f);
        Assert.Equal(Vector3.Zero, Coin(1).LocalScale);
        host.RunFor(0.17);
        Assert.Equal(Vector3.One, Coin(0).LocalScale);

        // Coin 0 has flown (0.4 s to 0.7 s) and shrinks until 0.85 s; coin 2 lands 0.1 s later.
        host.RunFor(0.5);
        Assert.Equal(destination.Position, Coin(0).Position);
        // This reaches 0.86 s: coin 0 is gone at 0.85 s, while coin 2, 0.1 s behind, lasts until
        // 0.95 s.
        host.RunFor(0.15);
        Assert.Equal(Vector3.Zero, Coin(0).LocalScale);
        Assert.True(Coin(2).LocalScale.X > 0f);
        host.RunFor(0.11);
        Assert.Equal(Vector3.Zero, Coin(2).LocalScale);
        Assert.Equal(destination.Position, Coin(2).Position);
    }

    [Fact]
    public void A_second_burst_mid_flight_takes_the_coins_back_and_plays_whole()
    {
        animator.PlayAnimation();
        host.RunFor(0.5);
        animator.PlayAnimation();
        // The widest scatter, 100 across and 150 down, is about 180 units long, so 190 admits any
        // offset from the resting place but not one added to a coin already well on its way.
        Assert.True(Vector3.Distance(Coin(0).LocalPosition, new Vector3(0, 50, 2)) < 190f);
        host.RunFor(0.97);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Vector3.Zero, Coin(i).LocalScale);
            Assert.Equal(destination.Position, Coin(i).Position);
        }
    }
}
