using _Drenvik_.Scripts.Game.Leveling;

namespace _Drenvik_.Scripts.UI.MainMenu.LevelIndicator;

/// <summary>
/// The menu's row of levels: the block of N consecutive levels (1…N, N+1…2N, …) holding the current
/// one, with the levels before it passed and the current one lit.
/// </summary>
public sealed class LevelIndicator : Behaviour
{
    [Designer] public List<LevelIndicatorPiece> levelIndicatorPieces = new();

    protected override void Start()
    {
        if (levelIndicatorPieces.Count == 0)
        {
            Log.Error($"LevelIndicator '{SceneObject.Name}' has no pieces; it shows nothing.");
            return;
        }
        UpdateIndicatorPeaces(EvaluateCurrentLevelIndex(LevelCounter.CurrentLevelNumber, levelIndicatorPieces.Count));
    }

    /// <summary>Where level <paramref name="level"/> sits in its block of <paramref name="pieceCount"/>.</summary>
    public static int EvaluateCurrentLevelIndex(int level, int pieceCount)
    {
        if (pieceCount < 1) throw new ArgumentOutOfRangeException(nameof(pieceCount), pieceCount, "A level indicator needs at least one piece.");
        int index = level % pieceCount - 1;
        return index < 0 ? pieceCount - 1 : index;
    }

    private void UpdateIndicatorPeaces(int currentLevelIndex)
    {
        int level = LevelCounter.CurrentLevelNumber;
        for (int i = 0; i < currentLevelIndex; i++)
        {
            var passed = levelIndicatorPieces[i];
            passed.SetLevelNumber(level - currentLevelIndex + i);
            passed.ShowAsPassed();
        }
        var current = levelIndicatorPieces[currentLevelIndex];
        current.SetLevelNumber(level);
        current.ShowAsCurrentLevel();
        for (int k = 1; currentLevelIndex + k < levelIndicatorPieces.Count; k++)
            levelIndicatorPieces[currentLevelIndex + k].SetLevelNumber(level + k);
    }
}
