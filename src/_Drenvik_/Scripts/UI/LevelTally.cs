using System.Globalization;
using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using Engine.UI;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.UI;

/// <summary>
/// What the level has done to the player so far, on the play screen: "+N this level" beside the gem
/// counter while gems are picked up (the counter itself is the currency, credited at the end), and a short
/// notice when a saw cut the cable and the player plays on, so the shorter cable is no surprise.
/// </summary>
public sealed class LevelTally : Behaviour, ILateUpdate
{
    /// <summary>Real seconds the cut notice stays.</summary>
    public const float CutNoticeSeconds = 1.8f;

    [Designer] public Text? gemsLabel;
    [Designer] public CanvasGroup? gemsGroup;
    [Designer] public Text? cutLabel;
    [Designer] public CanvasGroup? cutGroup;

    private int shownGems = -1;
    private int lastLength = -1;
    private float cutLeft;
    private float pop;

    protected override void OnEnable()
    {
        lastLength = CollectiblesCounter.CableLength;
        cutLeft = 0f;
        if (cutGroup is not null) cutGroup.Alpha = 0f;
        LateUpdate();
    }

    public void LateUpdate()
    {
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        int gems = CollectiblesCounter.GemsCount;
        if (gems != shownGems)
        {
            if (gems > shownGems && shownGems >= 0) pop = 1f;
            shownGems = gems;
            if (gemsLabel is not null) gemsLabel.Value = "+" + gems.ToString(CultureInfo.InvariantCulture) + " this level";
        }
        if (gemsGroup is not null) gemsGroup.Alpha = gems > 0 ? 1f : 0f;
        pop = MathF.Max(0f, pop - dt * 4f);
        if (gemsLabel is not null) gemsLabel.Transform.LocalScale = new Vector3(1f + 0.25f * pop);

        int length = CollectiblesCounter.CableLength;
        if (GameStateManager.CurrentState == GameState.Game && lastLength > 0 && length < lastLength)
        {
            if (cutLabel is not null) cutLabel.Value = "Cut by a saw: " + (lastLength - length).ToString(CultureInfo.InvariantCulture) + " lost";
            cutLeft = CutNoticeSeconds;
        }
        lastLength = length;
        cutLeft = MathF.Max(0f, cutLeft - dt);
        if (cutGroup is not null) cutGroup.Alpha = MathF.Min(1f, cutLeft / 0.3f);
    }
}
