/*
 * Runs a progress bar against chosen cable positions and checks its fill, its bulb and its level
 * number. The constructor resets the static level and gameplay values, sets the level's start and
 * finish, and leaves the bar inactive, so a test can set the cable's position before showing it.
 * The bar then eases towards its targets frame by frame, and Dispose resets the statics again.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI;
using Engine.Hosting;
using Engine.UI;

namespace Drenvik.Tests.Screens;

public sealed class ProgressBarTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ProgressBar bar;
    private readonly Image fill;
    private readonly Transform bulb;

    public ProgressBarTests()
    {
        LevelCounter.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        GameplayManager.StartZPosition = 10f;
        GameplayManager.FinishZPosition = 110f;
        var root = new SceneObject("Progress Bar");
        root.SetActive(false);
        bar = root.AddComponent<ProgressBar>();
        fill = new SceneObject("Fill", root.Transform).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        bar.fillImage = fill;
        bar.levelNumberLabel = new SceneObject("Level", root.Transform).AddComponent<Text>();
        bulb = new SceneObject("Bulb", root.Transform).Transform;
        // Y and Z are set apart from zero to show that the bar moves the bulb along X alone.
        bulb.LocalPosition = new Vector3(0, 7, 3);
        bar.bulbTransform = bulb;
    }

    public void Dispose()
    {
        LevelCounter.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
    }

    /// <summary>
    /// Progress is (z - 10) / 100, held between 0 and 1. The fill runs from 0.175 to 0.825 and X
    /// from -100 to 100: z = 35 gives 0.25, so 0.175 + 0.25 * 0.65 = 0.3375 and -100 + 0.25 * 200 =
    /// -50.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.175f, -100f)]
    [InlineData(0f, 0.175f, -100f)]
    [InlineData(35f, 0.3375f, -50f)]
    [InlineData(60f, 0.5f, 0f)]
    [InlineData(110f, 0.825f, 100f)]
    [InlineData(400f, 0.825f, 100f)]
    public void The_fill_and_the_bulb_settle_on_the_progress_mapped_onto_their_ranges(float cableZ, float expectedFill, float expectedX)
    {
        GameplayManager.CurrentZPositionOfCable = cableZ;
        bar.SceneObject.SetActive(true);
        // The easing leaves a shrinking remainder; after 12 s it is far below the tolerances.
        host.RunFor(12);

        Assert.Equal(expectedFill, fill.FillAmount, tolerance: 1e-3f);
        Assert.Equal(expectedX, bulb.LocalPosition.X, tolerance: 0.05f);
        Assert.Equal(new Vector2(7, 3), new Vector2(bulb.LocalPosition.Y, bulb.LocalPosition.Z));
    }

    [Fact]
    public void Showing_writes_the_level_number_and_eases_by_the_frames_share_of_a_second()
    {
        for (int i = 0; i < 6; i++) LevelCounter.HandleWon();
        GameplayManager.CurrentZPositionOfCable = 110f;
        // Raises the limit on a frame's length so that the 1.5 s frame below reaches the bar
        // whole.
        host.Runtime.Time.MaximumDeltaTime = 5f;
        bar.SceneObject.SetActive(true);
        Assert.Equal("7", bar.levelNumberLabel!.Value);

        // A quarter-second frame covers a quarter of the gap; the shown value never snaps.
        host.RunFrame(0.25);
        float afterQuarter = fill.FillAmount;
        Assert.InRange(afterQuarter, 0.1f, 0.7f);
        host.RunFrame(0.25);
        Assert.Equal(afterQuarter + (0.825f - afterQuarter) * 0.25f, fill.FillAmount, 4);

        // A frame longer than a second lands exactly on the targets.
        host.RunFrame(1.5);
        // The share is capped at 1; a share of 1.5 would carry the fill beyond 0.825.
        Assert.Equal(0.825f, fill.FillAmount, 5);
        Assert.Equal(100f, bulb.LocalPosition.X, 4);
    }
}
