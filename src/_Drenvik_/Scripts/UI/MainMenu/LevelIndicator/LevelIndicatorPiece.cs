using System.Globalization;
using Engine.UI;

namespace _Drenvik_.Scripts.UI.MainMenu.LevelIndicator;

/// <summary>One level of the menu's row: its number, and a layer for passed or for current.</summary>
public sealed class LevelIndicatorPiece : Behaviour
{
    [Designer] public Text? levelNumberLabel;
    [Designer] public SceneObject? passedLayer;
    [Designer] public SceneObject? bulbLayer;

    public int LevelNumber { get; private set; }

    public void SetLevelNumber(int levelNumber)
    {
        LevelNumber = levelNumber;
        if (levelNumberLabel is not null) levelNumberLabel.Value = levelNumber.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowAsPassed() => passedLayer?.SetActive(true);

    public void ShowAsCurrentLevel() => bulbLayer?.SetActive(true);
}
