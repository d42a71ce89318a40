using System.Numerics;
using Packages.Tweening;
using Engine.Content;

namespace _Drenvik_.Scripts.UI.MainMenu;

/// <summary>The menu's "drag to play" finger: slides to and fro along its own X while shown.</summary>
public sealed class SwipeHint : Behaviour
{
    [Designer] public float distance = 220f;
    [Designer, ContentRange(0.05, 60)] public float duration = 0.9f;

    private Vector3 rest;
    private bool restKnown;
    private Tween swing;

    protected override void OnEnable()
    {
        if (!restKnown)
        {
            rest = Transform.LocalPosition;
            restKnown = true;
        }
        Transform.LocalPosition = rest - new Vector3(distance * 0.5f, 0, 0);
        // Real time, so the hint keeps moving whatever the game's time scale.
        swing = Transform.TweenLocalMoveX(rest.X + distance * 0.5f, duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        swing.Kill();
        if (restKnown) Transform.LocalPosition = rest;
    }
}
