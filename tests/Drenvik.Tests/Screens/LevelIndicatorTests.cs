/*
 * Builds level indicators with a chosen number of pieces and checks which levels they show for the
 * current one. Build returns an inactive indicator, which the tests show and give one frame before
 * Describe turns its pieces into a short string. The current level comes from the static
 * LevelCounter, so it is reset before and after each test.
 */
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI.MainMenu.LevelIndicator;
using Engine.Hosting;
using Engine.UI;

namespace Drenvik.Tests.Screens;

public sealed class LevelIndicatorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LevelIndicatorTests() => LevelCounter.ResetForNewProcess();

    public void Dispose() => LevelCounter.ResetForNewProcess();

    /// <summary>
    /// The pieces join the list while the root is inactive, so the indicator finds them all when it
    /// is shown.
    /// </summary>
    private LevelIndicator Build(int pieces)
    {
        var root = new SceneObject("Indicator");
        root.SetActive(false);
        var indicator = root.AddComponent<LevelIndicator>();
        for (int i = 0; i < pieces; i++)
        {
            var o = new SceneObject("Piece " + i, root.Transform);
            var piece = o.AddComponent<LevelIndicatorPiece>();
            piece.levelNumberLabel = new SceneObject("Number", o.Transform).AddComponent<Text>();
            piece.passedLayer = new SceneObject("Passed", o.Transform);
            piece.bulbLayer = new SceneObject("Bulb", o.Transform);
            piece.passedLayer.SetActive(false);
            piece.bulbLayer.SetActive(false);
            indicator.levelIndicatorPieces.Add(piece);
        }
        return indicator;
    }

    /// <summary>Each piece as the player reads it: its number, then P for passed or * for the current level.</summary>
    private static string Describe(LevelIndicator indicator) => string.Join(" ", indicator.levelIndicatorPieces.Select(p =>
        p.levelNumberLabel!.Value + (p.passedLayer!.ActiveSelf ? "P" : "") + (p.bulbLayer!.ActiveSelf ? "*" : "")));

    /// <summary>
    /// Levels come in blocks as long as the row. With 5 pieces, level 7 has index (7 - 1) % 5 = 1,
    /// so the row starts at 7 - 1 = 6. Level 10 is still the last of its block, index 4, and level
    /// 11 opens the next.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0, "1* 2 3 4 5")]
    [InlineData(5, 5, 4, "1P 2P 3P 4P 5*")]
    [InlineData(5, 7, 1, "6P 7* 8 9 10")]
    [InlineData(5, 10, 4, "6P 7P 8P 9P 10*")]
    [InlineData(5, 11, 0, "11* 12 13 14 15")]
    [InlineData(1, 1, 0, "1*")]
    [InlineData(1, 4, 0, "4*")]
    [InlineData(3, 9, 2, "7P 8P 9*")]
    public void The_row_shows_the_block_of_levels_holding_the_current_one(int pieces, int level, int index, string expected)
    {
        // The counter starts at level 1, so reaching level 7 takes six wins.
        for (int l = 1; l < level; l++) LevelCounter.HandleWon();
        var indicator = Build(pieces);
        Assert.Equal(index, LevelIndicator.EvaluateCurrentLevelIndex(level, pieces));

        indicator.SceneObject.SetActive(true);
        host.RunFrame();

        Assert.Equal(expected, Describe(indicator));
    }

    [Fact]
    public void An_indicator_without_pieces_is_reported_not_divided_by()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelIndicator.EvaluateCurrentLevelIndex(3, 0));
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Build(0).SceneObject.SetActive(true);
            host.RunFrame();
            // With an empty list, showing the indicator logs the problem instead of throwing out
            // of the frame.
            Assert.True(sink.Contains("has no pieces"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
