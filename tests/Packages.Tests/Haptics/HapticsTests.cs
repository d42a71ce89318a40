/*
 * Checks haptics that are shown as a shake offset, played through the static HapticFeedback and
 * advanced by a headless host. Each test constructs a host before it plays anything, then runs
 * frames and reads the offset or the recorded history. The offset changes as frames pass, so
 * strength is compared by the peak over several frames.
 */
using Engine.Hosting;
using Packages.Haptics;

namespace Packages.Tests.Haptics;

public sealed class HapticsTests
{
    /// <summary>
    /// Runs the given number of frames and keeps the longest offset seen after any of them, since
    /// one frame may catch the shake near zero.
    /// </summary>
    private static float PeakShake(HeadlessHost host, int frames)
    {
        float peak = 0f;
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            peak = MathF.Max(peak, HapticFeedback.ShakeOffset.Length());
        }
        return peak;
    }

    [Fact]
    public void A_haptic_is_a_short_subtle_shake_that_fades_to_nothing_even_while_time_is_frozen()
    {
        var host = new HeadlessHost();
        // With game time stopped, the shake can fade only if it runs on unscaled time.
        host.Runtime.Time.TimeScale = 0f;
        HapticFeedback.Play(HapticType.MediumImpact);
        float peak = PeakShake(host, 3);
        Assert.InRange(peak, 0.005f, 0.06f);
        host.RunFor(0.15);
        Assert.Equal(System.Numerics.Vector3.Zero, HapticFeedback.ShakeOffset);
    }

    [Fact]
    public void Stronger_types_shake_harder_and_none_does_not_shake()
    {
        var host = new HeadlessHost();
        HapticFeedback.Play(HapticType.LightImpact);
        float light = PeakShake(host, 4);
        // Lets the light shake die out, so the next peak belongs to the heavy one alone.
        host.RunFor(0.5);
        HapticFeedback.Play(HapticType.HeavyImpact);
        float heavy = PeakShake(host, 4);
        host.RunFor(0.5);
        HapticFeedback.Play(HapticType.None);
        float none = PeakShake(host, 4);
        Assert.True(heavy > light * 1.5f, $"heavy {heavy} vs light {light}");
        Assert.Equal(0f, none);
    }

    [Fact]
    public void What_was_played_is_recorded_and_the_switch_drops_haptics()
    {
        var host = new HeadlessHost();
        HapticFeedback.Vibrate(1, 1);
        HapticFeedback.Play(HapticType.LightImpact);
        HapticFeedback.Enabled = false;
        HapticFeedback.Play(HapticType.HeavyImpact);
        host.RunFrames(2);
        // The light impact was accepted before the switch went off, yet its shake is gone too; the
        // history still holds it.
        Assert.Equal(System.Numerics.Vector3.Zero, HapticFeedback.ShakeOffset);
        var played = HapticFeedback.Service.History();
        Assert.Equal(2, played.Length);
        Assert.Equal((true, 1, 1), (played[0].IsRaw, played[0].DurationMilliseconds, played[0].Amplitude));
        Assert.Equal(HapticType.LightImpact, played[1].Type);

        // Negative durations, amplitudes above 255 and undefined enum values throw instead of
        // being clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => HapticFeedback.Vibrate(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => HapticFeedback.Vibrate(10, 256));
        Assert.Throws<ArgumentOutOfRangeException>(() => HapticFeedback.Play((HapticType)42));
    }

    [Fact]
    public void The_history_keeps_the_latest_haptics()
    {
        _ = new HeadlessHost();
        for (int i = 0; i < HapticsService.HistoryLength + 5; i++)
            HapticFeedback.Play(i % 2 == 0 ? HapticType.Selection : HapticType.Success);
        var played = HapticFeedback.Service.History();
        Assert.Equal(HapticsService.HistoryLength, played.Length);
        Assert.Equal(HapticsService.HistoryLength + 5, HapticFeedback.Service.PlayedCount);
        // Five entries have dropped out, so the oldest left is i = 5, which is odd and therefore
        // Success. The newest is i = HistoryLength + 4, which is Selection as long as
        // HistoryLength is even.
        Assert.Equal(HapticType.Success, played[0].Type);
        Assert.Equal(HapticType.Selection, played[^1].Type);
    }
}
