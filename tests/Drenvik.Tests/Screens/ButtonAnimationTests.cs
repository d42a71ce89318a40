/*
 * Steps the press, pulse and shine animations of a button in 0.01 s frames and checks its scale or
 * the shine's position just before and after the expected moments. ButtonObject returns an
 * inactive button, so a test can add an animation component and fill in its fields before
 * SetActive(true) starts the clock. Run lengths within a test add up from that showing or from a
 * press.
 */
using System.Numerics;
using _Drenvik_.Scripts.UI.Buttons;
using Engine.Hosting;
using Engine.UI;

namespace Drenvik.Tests.Screens;

public sealed class ButtonAnimationTests
{
    private readonly HeadlessHost host = new(frameTime: 0.01);

    /// <summary>
    /// The button comes back hidden; the caller must show it once its components are set up, or no
    /// animation begins.
    /// </summary>
    private static SceneObject ButtonObject(Vector3 scale)
    {
        var o = new SceneObject("Button");
        o.SetActive(false);
        o.AddComponent<RectTransform>();
        o.AddComponent<Button>();
        o.Transform.LocalScale = scale;
        return o;
    }

    [Fact]
    public void A_second_press_during_the_squash_restarts_it_from_the_designed_scale()
    {
        var o = ButtonObject(new Vector3(1.3f));
        o.AddComponent<ButtonAnimator>();
        o.SetActive(true);
        var button = o.GetComponent<Button>()!;

        button.OnClick.Invoke();
        host.RunFrame();
        Assert.True(o.Transform.LocalScale.X < 1.2f);
        // The squash narrows X and leaves Z at the designed 1.3.
        Assert.Equal(1.3f, o.Transform.LocalScale.Z, tolerance: 1e-4f);

        host.RunFor(0.09);
        button.OnClick.Invoke();
        // The press itself puts the designed scale back, before a frame runs. Were the
        // half-squashed scale taken as the new base, repeated presses would leave the button
        // smaller.
        Assert.Equal(new Vector3(1.3f), o.Transform.LocalScale);
        // Now 0.25 s after the first press but 0.15 s after the second.
        host.RunFor(0.15);
        Assert.NotEqual(new Vector3(1.3f), o.Transform.LocalScale);
        // The first squash would have ended by now; the second one still runs until 0.2 s after its press.
        host.RunFor(0.07);
        Assert.Equal(new Vector3(1.3f), o.Transform.LocalScale);
    }

    [Fact]
    public void The_pulse_starts_0_4_s_after_showing_swells_to_1_1_and_returns_to_1_every_interval()
    {
        // A designed scale other than 1 shows that the pulse works from 1 and does not multiply
        // the 0.8.
        var o = ButtonObject(new Vector3(0.8f));
        o.AddComponent<PulsingButtonAnimation>().pulsingInterval = 1f;
        o.SetActive(true);

        host.RunFor(0.38);
        Assert.Equal(new Vector3(0.8f), o.Transform.LocalScale);
        host.RunFor(0.04);
        Assert.True(o.Transform.LocalScale.X >= 1f);
        host.RunFor(0.2);
        Assert.Equal(1.1f, o.Transform.LocalScale.X, tolerance: 0.02f);
        host.RunFor(0.25);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);

        // The next pulse comes one interval after the first began.
        host.RunFor(0.5);
        // At 1.37 s the button still rests; the next pulse is due at 0.4 + 1 = 1.4 s, and the
        // check at 1.47 s finds it growing.
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        host.RunFor(0.1);
        Assert.True(o.Transform.LocalScale.X > 1.02f);
    }

    [Fact]
    public void A_button_that_becomes_interactable_mid_interval_pulses_at_the_next_step_only()
    {
        var o = ButtonObject(Vector3.One);
        var button = o.GetComponent<Button>()!;
        button.Interactable = false;
        o.AddComponent<PulsingButtonAnimation>().pulsingInterval = 1f;
        o.SetActive(true);
        // The loop's steps fall at 0.4 s and 1.4 s. The button is enabled at 0.6 s, so it must
        // still be at rest at 1.3 s and be swelling at 1.45 s.
        host.RunFor(0.6);
        button.Interactable = true;
        host.RunFor(0.7);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        host.RunFor(0.15);
        Assert.True(o.Transform.LocalScale.X > 1.02f);
    }

    [Fact]
    public void Hiding_before_0_4_s_starts_no_loop_and_a_quick_hide_and_show_runs_only_one()
    {
        var o = ButtonObject(Vector3.One);
        var shine = new SceneObject("Shine", o.Transform).Transform;
        shine.LocalPosition = new Vector3(-320, 0, 0);
        var pulse = o.AddComponent<PulsingButtonAnimation>();
        pulse.pulsingInterval = 0.5f;
        o.AddComponent<ShiningButtonAnimation>().shiningLayer = shine;
        o.SetActive(true);
        // Hidden at 0.2 s, halfway through the starting delay, so the two seconds that follow must
        // move neither the scale nor the shine.
        host.RunFor(0.2);
        o.SetActive(false);
        host.RunFor(2);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(-320f, shine.LocalPosition.X);

        o.SetActive(true);
        host.RunFor(0.2);
        o.SetActive(false);
        o.SetActive(true);
        // The last showing is 0.45 s old, so its loop has run for 0.05 s; a start left over from
        // the showing before would be 0.2 s ahead.
        host.RunFor(0.45);
        // One loop, started 0.4 s after the last showing: swelling, not yet at its peak.
        Assert.InRange(o.Transform.LocalScale.X, 1.0f, 1.1f);
        Assert.InRange(shine.LocalPosition.X, -320f, 200f);
    }

    [Fact]
    public void The_shine_sweeps_600_units_in_0_6_s_from_its_rest_every_interval()
    {
        var o = ButtonObject(Vector3.One);
        var shine = new SceneObject("Shine", o.Transform).Transform;
        shine.LocalPosition = new Vector3(-320, 5, 0);
        var animation = o.AddComponent<ShiningButtonAnimation>();
        animation.shiningLayer = shine;
        animation.shineInterval = 2f;
        o.SetActive(true);

        host.RunFor(0.39);
        Assert.Equal(-320f, shine.LocalPosition.X);
        // At 1.04 s the sweep, begun at 0.4 s, is over: -320 + 600 = 280. It stays there until 2.4
        // s, when the next sweep sets out from -320 again.
        host.RunFor(0.65);
        Assert.Equal(new Vector3(280, 5, 0), shine.LocalPosition);
        // The next sweep starts one interval after the first one did.
        host.RunFor(1.3);
        Assert.Equal(280f, shine.LocalPosition.X);
        host.RunFor(0.12);
        Assert.InRange(shine.LocalPosition.X, -320f, 0f);
    }
}
