using _Drenvik_.Scripts.Game.Leveling;
using System.Collections;
using Packages.Tweening;
using Tovask.Scripts.Utilities;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

using Engine.UI;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>
/// Unlocks one random locked skin of a kind with a roulette: up to three locked buttons are
/// highlighted in turn for two passes (reshuffled after each), and the one highlighted last is unlocked.
/// </summary>
public sealed class RandomUnlocker : Behaviour
{
    public const float HighlightInterval = 0.2f;
    private const int MaximumCandidates = 3;

    private bool isInProgress;
    private readonly List<int> lockedIndexes = new();
    private List<int>? rouletteCandidates;
    private IReadOnlyList<IRandomUnlockButton>? rouletteButtons;
    private int roulettePass;

    /// <summary>True from the start of an unlock until its skin is unlocked, or the component is disabled.</summary>
    public bool IsInProgress => isInProgress;

    public bool CanPerformUnlock(Type type, IReadOnlyList<IRandomUnlockButton> buttons)
    {
        if (isInProgress) return false;
        foreach (var button in buttons)
            if (button.SettingsType() == type && button.IsLocked()) return true;
        return false;
    }

    public void UnlockRandomSkin(Type type, IReadOnlyList<IRandomUnlockButton> buttons)
    {
        if (isInProgress) return;
        isInProgress = true;
        var candidates = GetRandomIndexes(GetLockedIndexes(type, buttons));
        if (candidates.Count == 0) return;
        if (candidates.Count == 1)
        {
            var only = buttons[candidates[0]];
            only.DoHighlight();
            BringIntoView(only);
            AudioManager.PlaySfx(GameSounds.RouletteTick, 1f);
            Tweens.DelayedCall(HighlightInterval, () => UnlockSkin(only));
            return;
        }
        StartRoutine(UnlockRandomAnimated(buttons, candidates, HighlightInterval));
    }

    private List<int> GetLockedIndexes(Type type, IReadOnlyList<IRandomUnlockButton> buttons)
    {
        lockedIndexes.Clear();
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].SettingsType() == type && buttons[i].IsLocked()) lockedIndexes.Add(i);
        return lockedIndexes;
    }

    private List<int> GetRandomIndexes(List<int> indexes)
    {
        var result = new List<int>(MaximumCandidates);
        if (indexes.Count == 0)
        {
            isInProgress = false;
            return result;
        }
        if (indexes.Count <= MaximumCandidates)
        {
            result.AddRange(indexes);
            return result;
        }
        for (int k = 0; k < MaximumCandidates; k++)
        {
            int position = GameRandom.Range(0, indexes.Count);
            result.Add(indexes[position]);
            indexes.RemoveAt(position);
        }
        return result;
    }

    private IEnumerator UnlockRandomAnimated(IReadOnlyList<IRandomUnlockButton> buttons, List<int> candidates, float interval)
    {
        rouletteButtons = buttons;
        rouletteCandidates = candidates;
        int last = candidates[0];
        for (roulettePass = 0; roulettePass < 2; roulettePass++)
        {
            foreach (int index in candidates)
            {
                buttons[index].DoHighlight();
                BringIntoView(buttons[index]);
                AudioManager.PlaySfx(GameSounds.RouletteTick, 1f);
                last = index;
                yield return new WaitForSeconds(interval);
            }
            // Reshuffling after the pass is what decides the winner: the last of the first shuffle's order.
            CustomExtensions.Shuffle(candidates);
        }
        rouletteCandidates = null;
        rouletteButtons = null;
        UnlockSkin(buttons[last]);
    }

    /// <summary>Scrolls the grid so the skin the roulette is on (and the one it wins) is seen, not hidden under the buttons.</summary>
    private static void BringIntoView(IRandomUnlockButton button)
    {
        if (button is not Component { IsAlive: true } item || item.GetComponent<RectTransform>() is not { } rect) return;
        item.SceneObject.GetComponentInParent<ScrollView>()?.ScrollIntoView(rect);
    }

    private void UnlockSkin(IRandomUnlockButton button)
    {
        BringIntoView(button);
        button.Unlock();
        ProgressSaver.SaveEarned();
        AudioManager.PlaySfx(GameSounds.SkinUnlocked, 1f);
        isInProgress = false;
    }

    /// <summary>
    /// The price was paid or the advertisement watched before the roulette began, so a roulette cut
    /// short by the shop closing still unlocks the skin it would have landed on.
    /// </summary>
    protected override void OnDisable()
    {
        var candidates = rouletteCandidates;
        var buttons = rouletteButtons;
        rouletteCandidates = null;
        rouletteButtons = null;
        isInProgress = false;
        if (candidates is null || buttons is null) return;
        if (roulettePass == 0) CustomExtensions.Shuffle(candidates);
        var winner = buttons[candidates[^1]];
        isInProgress = true;
        UnlockSkin(winner);
    }
}
