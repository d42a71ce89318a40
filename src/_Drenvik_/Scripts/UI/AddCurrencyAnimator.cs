using System.Numerics;
using Engine.UI;
using Packages.Tweening;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.UI;

/// <summary>A burst of coins that pop up around the screen's centre and fly into the currency display.</summary>
public sealed class AddCurrencyAnimator : Behaviour
{
    public const float PopDuration = 0.2f;
    public const float PopStagger = 0.05f;
    public const float FlyDelay = 0.2f;
    public const float FlyDuration = 0.3f;
    public const float ShrinkDelay = 0.45f;
    public const float ShrinkDuration = 0.2f;
    public const float HorizontalSpread = 100f;
    public const int VerticalSpread = 150;

    [Designer] public Image[] currencyImages = Array.Empty<Image>();
    [Designer] public Transform? destination;

    private Vector3[] initialCurrencyPositions = Array.Empty<Vector3>();
    private Action[] flyAway = Array.Empty<Action>();
    private Action[] land = Array.Empty<Action>();

    public IReadOnlyList<Vector3> InitialCurrencyPositions => initialCurrencyPositions;

    protected override void Awake() => EnsureHandlers();

    private void EnsureHandlers()
    {
        if (flyAway.Length == currencyImages.Length) return;
        // One completion handler per coin, made once, so a burst allocates no closures.
        flyAway = new Action[currencyImages.Length];
        land = new Action[currencyImages.Length];
        for (int i = 0; i < flyAway.Length; i++)
        {
            int index = i;
            flyAway[i] = () => FlyAway(index);
            // Each coin a step higher up the scale than the one before it.
            land[i] = () => AudioManager.PlaySfx(GameSounds.Coin(index), 1f);
        }
    }

    protected override void OnEnable()
    {
        initialCurrencyPositions = new Vector3[currencyImages.Length];
        for (int i = 0; i < currencyImages.Length; i++)
            if (currencyImages[i] is { IsAlive: true } coin) initialCurrencyPositions[i] = coin.Transform.LocalPosition;
    }

    /// <summary>Plays one burst; a burst started while another is in flight takes the coins over from it.</summary>
    public void PlayAnimation()
    {
        EnsureHandlers();
        ResetCoinsPosition();
        for (int i = 0; i < currencyImages.Length && i < initialCurrencyPositions.Length; i++)
        {
            if (currencyImages[i] is not { IsAlive: true } coin) continue;
            var t = coin.Transform;
            t.LocalPosition = initialCurrencyPositions[i] + new Vector3(GameRandom.Range(-HorizontalSpread, HorizontalSpread), GameRandom.Range(-VerticalSpread, VerticalSpread), 0f);
            t.TweenScale(Vector3.One, PopDuration).SetEase(Ease.OutBounce).SetDelay(i * PopStagger).OnComplete(flyAway[i]);
        }
    }

    private void FlyAway(int index)
    {
        if (currencyImages[index] is not { IsAlive: true } coin || destination is not { IsAlive: true } target) return;
        var t = coin.Transform;
        t.TweenMove(target.Position, FlyDuration).SetEase(Ease.InOutSine).SetDelay(FlyDelay).OnComplete(land[index]);
        t.TweenScale(Vector3.Zero, ShrinkDuration).SetDelay(ShrinkDelay);
    }

    private void ResetCoinsPosition()
    {
        for (int i = 0; i < currencyImages.Length && i < initialCurrencyPositions.Length; i++)
        {
            if (currencyImages[i] is not { IsAlive: true } coin) continue;
            // Tweens of an earlier burst would fight the new one for the same coin.
            Tweens.Kill(coin.Transform);
            coin.Transform.LocalPosition = initialCurrencyPositions[i];
        }
    }
}
